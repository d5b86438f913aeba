namespace Redline;

/// <summary>
/// The looks of the race screen's buttons. <see cref="NextCar"/> null leaves the next-car offer as it is;
/// <see cref="OffersShown"/> is whether the side offers are full and touchable.
/// </summary>
public readonly record struct RaceButtonLooks(
    ButtonDecision Add, ButtonDecision Speed, ButtonDecision Merge, ButtonDecision Income, ButtonDecision Car,
    ButtonLook AddOffer, ButtonLook MergeOffer, bool? NextCar, bool OffersShown);
