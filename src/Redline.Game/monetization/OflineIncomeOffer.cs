using Redline.Runtime;

namespace Redline;

/// <summary>What a returning player sees first: the money earned while away, collected plain or multiplied for an ad.</summary>
public sealed class OflineIncomeOffer : Behaviour
{
    public Text? txt1, txt2;
    public int offlineIncome;
    public float offlineIncomeOtherOfferMultiplier = RemoteKeys.OfflineIncomeOtherOfferMultiplier.Default;
    /// <summary>The multiplier's badge.</summary>
    public Text? timesText;

    protected override void Awake() =>
        offlineIncomeOtherOfferMultiplier = RemoteKeys.OfflineIncomeOtherOfferMultiplier.Get();

    // The amount is read each time the panel shows, so it is always what is owed now.
    protected override void OnEnable()
    {
        offlineIncome = GameManager.Instance?.offlineIncomeMoney ?? 0;
        if (txt1 != null) txt1.Value = EarnText(offlineIncome);
        if (txt2 != null) txt2.Value = EarnText(MoneyMath.Multiply(offlineIncomeOtherOfferMultiplier, offlineIncome));
        if (timesText != null) timesText.Value = "x" + offlineIncomeOtherOfferMultiplier.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string EarnText(long amount) => "Earn\n $" + UIManager.AbbrevationUtility.AbbreviateNumber(amount, "0.00");

    /// <summary>Collect the plain amount: counts as declining the offer.</summary>
    public void Button1Call()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.CollectOfflineIncome("offline_income");
        PopUpManager.instance?.PopUpClose(PopUpManager.instance.offlineIncomeOFfer, false);
    }

    public void Button2Call() => RewardManager.instance?.OfflineIncomeReward(offlineIncomeOtherOfferMultiplier);
}
