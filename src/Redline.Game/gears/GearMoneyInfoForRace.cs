using Redline.Runtime;

namespace Redline;

/// <summary>While the race is shown, the workshop's firings raise a label with the board's total earning on the race screen.</summary>
public sealed class GearMoneyInfoForRace : Behaviour
{
    public static GearMoneyInfoForRace? instance { get => Singleton<GearMoneyInfoForRace>.Instance; private set => Singleton<GearMoneyInfoForRace>.Instance = value; }

    public Transform? spawnPoint;
    long shownTotal = -1;
    string shownText = "";

    protected override void Awake() => instance ??= this;

    public void SpawnInfo()
    {
        var pool = GearMoneyInfoPool.instance;
        if (spawnPoint == null || pool == null) return;
        var label = pool.GetObjectForCanvas(spawnPoint);
        if (label == null) return;
        label.SetText(Label(GearManager.instance?.getTotalEarning(true) ?? 0f));
    }

    /// <summary>"$" and the total, whole and abbreviated; the text is kept while the total stays the same.</summary>
    public string Label(float total)
    {
        long t = float.IsFinite(total) && total > 0f ? (long)MathF.Min(total, 9e18f) : 0;
        if (t != shownTotal)
        {
            shownTotal = t;
            shownText = "$" + UIManager.AbbrevationUtility.AbbreviateNumber(t, "0.00", System.Globalization.CultureInfo.InvariantCulture);
        }
        return shownText;
    }
}
