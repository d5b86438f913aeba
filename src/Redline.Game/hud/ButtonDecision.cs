namespace Redline;

/// <summary>A button's look, whether a press asks for a rewarded ad, and the price label to write (null leaves it).</summary>
public readonly record struct ButtonDecision(ButtonLook Look, bool IsOffer, PriceLabel? Price = null);
