using System.Globalization;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The money, diamond and level labels, floating amounts and the decorations of progress.</summary>
public sealed partial class UIManager
{
    // Floating labels.
    public Transform? infoMoneyParentSample;
    /// <summary>Carries each floating amount's icon to its counter (a visual only).</summary>
    public CounterFlight? counterFlight;
    public Sprite moneySpriteForInfoMoneyArea = Icons.Get(Icons.Money), diamondSpriteForInfoMoneyArea = Icons.Get(Icons.Diamond);
    long shownMoney = long.MinValue;
    Tween? nextCarFill;

    // ---- labels ----

    /// <summary>Writes the money label; the balance was saved by <see cref="GameManager.MoneyTransaction"/>.</summary>
    public void UpdateCollectedDiamondText(long amount, long _)
    {
        if (totalEarningAmount == null || amount == shownMoney) return;
        shownMoney = amount;
        totalEarningAmount.Value = AbbrevationUtility.AbbreviateNumber(amount, "0.00");
    }

    public static string GemText(float gems) => gems.ToString("0.00", CultureInfo.CurrentCulture).Replace(",", ".", StringComparison.Ordinal);

    public void WriteTotalGemText()
    {
        totalGemFeedbackAnimator?.Replay();
        if (totalGemInfoText != null) totalGemInfoText.Value = GemText(GameManager.Instance?.totalGem ?? 0f);
    }

    public void SetLevelText(string text)
    {
        if (currentLevelText != null) currentLevelText.Value = text;
    }

    // ---- floating amounts ----

    /// <summary>A floating amount rising at the money position.</summary>
    // Overtakes in a burst would pile their amounts on one spot: each one soon after the last steps aside.
    static readonly Vector3[] PayoffSteps = { Vector3.Zero, new(-210f, 90f, 0f), new(210f, 90f, 0f), new(0f, -120f, 0f) };
    const float PayoffBurst = 0.45f;
    float lastPayoffAt = float.NegativeInfinity;
    int payoffStep;

    /// <summary>Where the next floating amount sits from its sample point: 0 unless it follows another closely.</summary>
    public Vector3 NextPayoffOffset()
    {
        float now = Time.UnscaledTime;
        payoffStep = now - lastPayoffAt < PayoffBurst ? (payoffStep + 1) % PayoffSteps.Length : 0;
        lastPayoffAt = now;
        return PayoffSteps[payoffStep];
    }

    public void SpawnInfoMoneyParent(float value, bool isGearGameActive)
    {
        var pool = Pool.instance;
        if (pool == null || infoMoneyParentSample == null) return;
        var go = pool.GetObject();
        go.Transform.Position = infoMoneyParentSample.Position;
        go.Transform.Rotation = infoMoneyParentSample.Rotation;
        if (go.Transform.ChildCount > 0)
        {
            var inner = go.Transform.GetChild(0);
            var normal = Vector3.One;
            inner.LocalScale = new Vector3(0.2f);
            inner.TweenScale(normal, 0.4f).SetEase(Ease.OutBack);
            go.Transform.SetParent(infoMoneyParentSample, true);
            if (inner.ChildCount > 0 && inner.GetChild(0).GameObject.GetComponent<Text>() is { } label)
                label.Value = FloatingAmountText(value, isGearGameActive);
            if (inner.ChildCount > 1 && inner.GetChild(1).GameObject.GetComponent<Image>() is { } icon)
                icon.Sprite = isGearGameActive ? diamondSpriteForInfoMoneyArea : moneySpriteForInfoMoneyArea;
        }
        go.Transform.LocalPosition += NextPayoffOffset();
        go.SetActive(true);
        counterFlight?.Launch(infoMoneyParentSample, isGearGameActive);
    }

    /// <summary>Diamonds with two decimals and a point; money in general format.</summary>
    public static string FloatingAmountText(float value, bool diamonds) =>
        diamonds
            ? value.ToString("0.00", CultureInfo.CurrentCulture).Replace(",", ".", StringComparison.Ordinal)
            : value.ToString(CultureInfo.CurrentCulture);

    // ---- progress decorations ----

    public void SliderHandleEffect()
    {
        if (sliderHandleEffectActive || sliderHandle == null) return;
        sliderHandleEffectActive = true;
        if (pointer1 != null && pointer1Image2 != null) pointer1.Sprite = pointer1Image2;
        if (pointer2 != null && pointer2Image2 != null) pointer2.Sprite = pointer2Image2;
        var handle = sliderHandle;
        handle.TweenScale(1.2f, 0.25f).SetEase(Ease.OutQuad).OnComplete(() => handle.TweenScale(1f, 0.25f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            if (pointer1 != null && pointer1Image1 != null) pointer1.Sprite = pointer1Image1;
            if (pointer2 != null && pointer2Image1 != null) pointer2.Sprite = pointer2Image1;
            sliderHandleEffectActive = false;
        }));
    }

    public void UpdateNextCarBar()
    {
        if (nextCarBar == null) return;
        nextCarFill?.Kill();
        float target = (PistonsControl.instance?.addAndMergeCounter ?? 0) / 54f;
        nextCarFill = nextCarBar.TweenFill(target, 0.25f).SetEase(Ease.OutQuad);
    }

    public void TotalEarningTextDoScale()
    {
        UpdateCollectedDiamondText(GameManager.Instance?.totalDiamond ?? 0, 0);
        if (totalEarningAmount == null) return;
        var label = totalEarningAmount;
        label.Color = Palette.RankGreen;
        label.Transform.TweenScale(1.25f, 0.165f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            label.Color = Color.White;
            label.Transform.TweenScale(1f, 0.165f).SetEase(Ease.OutQuad);
        });
    }

    public void PlayMoneyCounterPulse() => moneyCounterAnimator?.Replay();

    public void IncrementalButtonFeedback(Animator? animator) => animator?.Replay();

    public void UpdateProgressBar(float ratio)
    {
        var gm = GameManager.Instance;
        if (levelProgressBar == null || gm == null || gm.gameState is GameState.GameOver or GameState.Win) return;
        levelProgressBar.FillAmount = Mathf.Lerp(levelProgressBar.FillAmount, ratio, Time.DeltaTime);
    }

    public void CreateAndMoveDiamondImage(int _)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        long bonus = (long)(gm.incomeMultiplier * 100f);
        int model = CarManager.instance?.ActiveCarModelIndex ?? 0;
        if (model >= 1) bonus += (long)(model * 0.25f * 100f);
        if (totalEarningAmount != null)
        {
            var t = totalEarningAmount.Transform;
            t.TweenScale(1.25f, 0.25f).SetEase(Ease.OutQuad).OnComplete(() => t.TweenScale(1f, 0.25f).SetEase(Ease.OutQuad));
        }
        gm.MoneyTransaction(bonus);
    }

    /// <summary>Shows a short notice that fades away.</summary>
    public void ShowNotice(string text)
    {
        if (notice == null) return;
        notice.Value = text;
        notice.GameObject.SetActive(true);
        notice.Color = notice.Color.WithAlpha(1f);
        var n = notice;
        n.TweenFade(0f, 0.6f).SetDelay(1.2f).OnComplete(() => n.GameObject.SetActive(false));
    }

    /// <summary>The offer buttons group: full and touchable while a rewarded video is available.</summary>
    public void FadeOfferButtons(float alpha, bool touchable)
    {
        var g = offerButtonsParent;
        if (g == null) return;
        // One fade at a time: the buttons are refreshed twice a second.
        if (g.Alpha != alpha && !Tweens.HasTweensOf(g)) g.TweenFade(alpha, 0.5f);
        g.BlocksRaycasts = touchable;
        g.Interactable = touchable;
    }
}
