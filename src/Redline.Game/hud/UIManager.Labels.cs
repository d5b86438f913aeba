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

    public static string GemText(float gems) => AbbrevationUtility.AbbreviateGems(gems);

    public void WriteTotalGemText()
    {
        totalGemFeedbackAnimator?.Replay();
        if (totalGemInfoText != null) totalGemInfoText.Value = GemText(GameManager.Instance?.totalGem ?? 0f);
    }

    public void SetLevelText(string text)
    {
        if (currentLevelText != null) currentLevelText.Value = text;
    }

    /// <summary>Where notices show (centre height on the HUD): above the tap hints, under the next-car bar.</summary>
    public const float NoticeY = 330f;

    // ---- floating amounts ----

    // Overtakes in a run would pile their amounts on one spot: an amount takes the first spot that no amount
    // on show covers, judged where each is now (all rise at one speed, so what is clear stays clear). When
    // none is clear, the amounts in the way of the least crowded spot give way. The side spots sit a label's
    // width from the middle, so amounts there never cover the middle ones, and a little lower, so that rising
    // they stay under the offer buttons at the screen's edges.
    static readonly Vector3[] PayoffSteps = { Vector3.Zero, new(-320f, -80f, 0f), new(320f, -80f, 0f), new(0f, -150f, 0f) };
    /// <summary>An amount's box in canvas units, as the floating label is built.</summary>
    public static readonly Vector2 PayoffBox = new(460f, 120f);

    /// <summary>Where the next floating amount sits from its sample point: 0 unless an amount on show covers that spot.</summary>
    public Vector3 NextPayoffOffset()
    {
        int pick = 0;
        float best = -1f;
        // The left spot lies under the offer column at the screen's edge: while the offers show, it is not used.
        bool offers = offerButtonsParent is { } col && col.GameObject.ActiveInHierarchy && col.Alpha > 0.05f;
        for (int i = 0; i < PayoffSteps.Length; i++)
        {
            if (offers && PayoffSteps[i].X < 0f) continue;
            float room = PayoffRoom(PayoffSteps[i], clear: false);
            if (room >= 1f) return PayoffSteps[i];
            if (room > best) { best = room; pick = i; }
        }
        PayoffRoom(PayoffSteps[pick], clear: true);
        return PayoffSteps[pick];
    }

    /// <summary>
    /// How clear a spot is of the amounts on show: 1 or more when none covers it, less the closer one sits.
    /// With <paramref name="clear"/>, the amounts that cover it go back to the pool.
    /// </summary>
    float PayoffRoom(Vector3 spot, bool clear)
    {
        float room = float.MaxValue;
        if (infoMoneyParentSample == null) return room;
        float drawn = PayoffBox.X * PayoffDrawnShare;
        for (int i = infoMoneyParentSample.ChildCount - 1; i >= 0; i--)
        {
            var amount = infoMoneyParentSample.GetChild(i);
            if (!amount.GameObject.ActiveSelf) continue;
            if (amount.GameObject.GetComponent<CanvasGroup>() is { Alpha: < 0.15f }) continue;
            var d = amount.LocalPosition - spot;
            float r = MathF.Max(MathF.Abs(d.X) / drawn, MathF.Abs(d.Y) / PayoffBox.Y);
            if (clear && r < 1f && amount.GameObject.GetComponent<MoneyText>() is { } label) label.AddList();
            room = MathF.Min(room, r);
        }
        return room;
    }

    public void SpawnInfoMoneyParent(float value, bool isGearGameActive)
    {
        var pool = Pool.instance;
        if (pool == null || infoMoneyParentSample == null) return;
        // The spot is chosen among the amounts already on show, before this one joins them.
        var offset = NextPayoffOffset();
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
        go.Transform.LocalPosition += offset;
        go.SetActive(true);
        counterFlight?.Launch(infoMoneyParentSample, isGearGameActive);
    }

    /// <summary>Every floating amount on show goes back to the pool at once (a duel's countdown takes their place).</summary>
    public void PutAwayPayoffs()
    {
        if (infoMoneyParentSample == null) return;
        for (int i = infoMoneyParentSample.ChildCount - 1; i >= 0; i--)
        {
            var amount = infoMoneyParentSample.GetChild(i);
            if (amount.GameObject.ActiveSelf && amount.GameObject.GetComponent<MoneyText>() is { } label) label.AddList();
        }
    }

    /// <summary>The share of an amount's box, from its left, that its icon and digits fill.</summary>
    public const float PayoffDrawnShare = 0.68f;

    /// <summary>
    /// Whether an overtake amount on show covers part of <paramref name="area"/>, given in shares of the screen
    /// (origin lower left): labels in the world step back while an amount is shown over them.
    /// </summary>
    public bool PayoffCovers(UIRect area)
    {
        if (infoMoneyParentSample is not RectTransform spot || spot.ChildCount == 0) return false;
        var size = spot.Canvas?.Size ?? Vector2.Zero;
        if (size.X <= 0f || size.Y <= 0f) return false;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < spot.ChildCount; i++)
        {
            if (spot.GetChild(i) is not RectTransform amount || !amount.GameObject.ActiveSelf) continue;
            // An amount that has all but faded no longer hides anything.
            if (amount.GameObject.GetComponent<CanvasGroup>() is { Alpha: < 0.15f }) continue;
            amount.GetCanvasCorners(corners);
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3])) / size;
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3])) / size;
            max.X = min.X + (max.X - min.X) * PayoffDrawnShare;
            if (min.X < area.XMax && area.X < max.X && min.Y < area.YMax && area.Y < max.Y) return true;
        }
        return false;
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
