using System.Globalization;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The win panel's claim bar: a needle swings over five zones; claiming through an ad multiplies the level reward by the zone's value.</summary>
public sealed class ClaimBar : Behaviour
{
    public Button? claim;
    public Tween? Anim;
    public CanvasGroup? canvasGroup;
    public Transform? claimCircle;
    public Text? moneyText;
    public float claimValue = 1f;
    public bool claimed;
    /// <summary>The five zone labels, left to right.</summary>
    public List<Text> multiplierTextList = new();
    /// <summary>How far the needle swings to each side, in degrees, and the seconds of one sweep.</summary>
    public float swingAngle = 30f, swingTime = 0.75f;

    static readonly float[] ZoneValues = { 1f, 2f, 5f, 2f, 1f };
    readonly Dictionary<float, string> texts = new();
    float shownValue = float.NaN;
    Action? claimReward;

    protected override void Start()
    {
        if (canvasGroup != null) canvasGroup.TweenFade(1f, 0.5f);
        if (claimCircle != null)
        {
            claimCircle.LocalEulerAngles = new Vector3(0f, 0f, -swingAngle);
            var needle = claimCircle;
            Anim = Tweens.To(() => -swingAngle, a => needle.LocalEulerAngles = new Vector3(0f, 0f, a), swingAngle, swingTime)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(needle);
        }
        // The three possible texts are made once, so the swing allocates nothing.
        int reward = LevelManager.Instance?.levelSettings?.levelWinReward ?? 0;
        foreach (float v in ZoneValues) texts.TryAdd(v, ClaimText(v, reward));
    }

    protected override void Update()
    {
        if (claimed || claimCircle == null) return;
        int zone = Zone(claimCircle.Rotation.Z);
        for (int i = 0; i < multiplierTextList.Count; i++)
            multiplierTextList[i].Transform.LocalScale = new Vector3(i == zone ? 1.3f : 1f);
        if (zone >= 0) claimValue = ZoneValues[zone];
        ShowValue();
    }

    void ShowValue()
    {
        if (moneyText == null || claimValue == shownValue) return;
        shownValue = claimValue;
        moneyText.Value = texts.TryGetValue(claimValue, out var t) ? t
            : ClaimText(claimValue, LevelManager.Instance?.levelSettings?.levelWinReward ?? 0);
    }

    /// <summary>The zone (0..4, left to right) of the needle's rotation z, or −1 past the right end.</summary>
    public static int Zone(float z) => z switch
    {
        < -0.15f => 0,
        < -0.05f => 1,
        < 0.05f => 2,
        < 0.15f => 3,
        < 0.25f => 4,
        _ => -1,
    };

    public static string ClaimText(float value, int levelWinReward) =>
        "CLAIM " + value.ToString(CultureInfo.InvariantCulture) + "X\n+" +
        UIManager.AbbrevationUtility.AbbreviateNumber(RewardManager.ClaimAmount(value, levelWinReward), "0");

    /// <summary>Stops the needle; with <paramref name="claimState"/> the multiplied reward is asked for through an ad.</summary>
    public void GetMultiplier(bool claimState)
    {
        if (claimed) return;
        if (claimState) Invoke(claimReward ??= () => RewardManager.instance?.LevelEndClaimBar(), 0.75f);
        claimed = true;
        if (claim != null) claim.Interactable = false;
        Anim?.Kill();
        Anim = null;
    }
}
