namespace Redline;

/// <summary>What the local ad network tells its wrapper; kept in a queue and handed over on the main loop.</summary>
public enum AdNoticeKind
{
    Initialized, BannerLoaded, BannerFailed, RewardedLoaded, RewardedShown, RewardedClicked, RewardedFailed, RewardedResult,
    InterstitialLoaded, InterstitialShown, InterstitialClicked, InterstitialDismissed,
}

public readonly record struct AdNotice(AdNoticeKind Kind, string Text = "", MVRewardedAdResult Result = MVRewardedAdResult.Failed);

/// <summary>
/// Our own ad network, run inside the game: it starts after a short delay, loads each format after its
/// load delay (again after every show and after a miss), and plays the house adverts that the ad cards
/// draw. Every outcome becomes an <see cref="AdNotice"/> that the wrapper delivers on the next tick.
/// </summary>
public sealed class LocalAdNetwork
{
    public const float InitDelay = 1f;
    /// <summary>An interstitial can be closed once it has run this long.</summary>
    public const float InterstitialClosableAfter = 2f;

    sealed class Slot
    {
        public bool Ready;
        /// <summary>Seconds left of the running load; negative when no load runs.</summary>
        public float LoadLeft = -1f;
    }

    readonly Slot rewarded = new(), interstitial = new(), banner = new();
    readonly Queue<AdNotice> notices = new();
    readonly Random random;
    float initLeft = -1f;
    float failAt;
    bool willFail;

    public LocalAdNetwork(AdNetworkSettings settings, int seed = 0x5EED)
    {
        Settings = settings;
        #pragma warning disable RS0030 // the ad network stands in for an outside service: its fill and failure draws are its own seeded stream
        random = new Random(seed);
        #pragma warning restore RS0030
    }

    public AdNetworkSettings Settings { get; set; }
    public bool Initialized { get; private set; }
    public string AppKey { get; private set; } = "";

    /// <summary>The format on screen, or null.</summary>
    public AdFormat? Showing { get; private set; }
    /// <summary>Seconds the shown ad has run.</summary>
    public float ShowElapsed { get; private set; }
    public bool BannerRequested { get; private set; }
    public bool BannerVisible { get; private set; }
    /// <summary>Rewarded videos and interstitials shown so far.</summary>
    public int ShowsStarted { get; private set; }

    /// <summary>Seconds of the rewarded video still to run (0 once watched).</summary>
    public float RewardedLeft => Showing == AdFormat.Rewarded ? MathF.Max(0f, Settings.RewardedSeconds - ShowElapsed) : 0f;
    /// <summary>The shown interstitial may be closed now.</summary>
    public bool InterstitialClosable => Showing == AdFormat.Interstitial && ShowElapsed >= InterstitialClosableAfter;

    public void Init(string appKey)
    {
        if (Initialized || initLeft >= 0f) return;
        AppKey = appKey ?? "";
        initLeft = InitDelay;
    }

    public bool IsReady(AdFormat format) => Initialized && Showing == null && SlotOf(format).Ready;

    /// <summary>Starts the rewarded video or the interstitial; false (a rewarded video reports a failure) when none is ready.</summary>
    public bool Show(AdFormat format)
    {
        if (format == AdFormat.Banner) return false;
        if (!IsReady(format))
        {
            if (format == AdFormat.Rewarded)
            {
                notices.Enqueue(new AdNotice(AdNoticeKind.RewardedFailed, "no ad to show"));
                notices.Enqueue(new AdNotice(AdNoticeKind.RewardedResult, Result: MVRewardedAdResult.Failed));
            }
            return false;
        }
        SlotOf(format).Ready = false;
        Showing = format;
        ShowElapsed = 0f;
        ShowsStarted++;
        willFail = Roll(Settings.For(format).FailureRate);
        // A broken ad breaks off somewhere in its first half.
        float length = format == AdFormat.Rewarded ? Settings.RewardedSeconds : InterstitialClosableAfter * 2f;
        failAt = (0.2f + 0.3f * (float)random.NextDouble()) * length;
        notices.Enqueue(new AdNotice(format == AdFormat.Rewarded ? AdNoticeKind.RewardedShown : AdNoticeKind.InterstitialShown));
        return true;
    }

    /// <summary>The player closes the shown ad. A rewarded video counts as watched once its time has run; an interstitial closes only after its first seconds.</summary>
    public void Close()
    {
        if (Showing == AdFormat.Rewarded)
        {
            var result = ShowElapsed >= Settings.RewardedSeconds ? MVRewardedAdResult.Finished : MVRewardedAdResult.Skipped;
            EndShow();
            notices.Enqueue(new AdNotice(AdNoticeKind.RewardedResult, Result: result));
        }
        else if (Showing == AdFormat.Interstitial && InterstitialClosable)
        {
            EndShow();
            notices.Enqueue(new AdNotice(AdNoticeKind.InterstitialDismissed));
        }
    }

    /// <summary>The player taps the advert itself.</summary>
    public void Click()
    {
        if (Showing == AdFormat.Rewarded) notices.Enqueue(new AdNotice(AdNoticeKind.RewardedClicked));
        else if (Showing == AdFormat.Interstitial) notices.Enqueue(new AdNotice(AdNoticeKind.InterstitialClicked));
    }

    public void LoadBanner()
    {
        BannerRequested = true;
        if (banner.Ready) { BannerVisible = true; return; }
        if (banner.LoadLeft < 0f) banner.LoadLeft = Settings.Banner.LoadDelay;
    }

    public void HideBanner()
    {
        BannerRequested = false;
        BannerVisible = false;
        banner.LoadLeft = -1f;
    }

    /// <summary>Moves the network on by <paramref name="dt"/> seconds of real time.</summary>
    public void Tick(float dt)
    {
        if (!(dt > 0f)) dt = 0f;
        if (!Initialized)
        {
            if (initLeft < 0f) return;
            initLeft -= dt;
            if (initLeft > 0f) return;
            Initialized = true;
            initLeft = -1f;
            rewarded.LoadLeft = Settings.Rewarded.LoadDelay;
            interstitial.LoadLeft = Settings.Interstitial.LoadDelay;
            notices.Enqueue(new AdNotice(AdNoticeKind.Initialized));
            return;
        }
        TickLoad(rewarded, AdFormat.Rewarded, dt);
        TickLoad(interstitial, AdFormat.Interstitial, dt);
        if (BannerRequested) TickLoad(banner, AdFormat.Banner, dt);

        if (Showing is { } shown)
        {
            ShowElapsed += dt;
            if (willFail && ShowElapsed >= failAt)
            {
                EndShow();
                if (shown == AdFormat.Rewarded)
                {
                    notices.Enqueue(new AdNotice(AdNoticeKind.RewardedFailed, "playback stopped"));
                    notices.Enqueue(new AdNotice(AdNoticeKind.RewardedResult, Result: MVRewardedAdResult.Failed));
                }
                else notices.Enqueue(new AdNotice(AdNoticeKind.InterstitialDismissed));
            }
        }
    }

    /// <summary>Takes the oldest notice not yet handed over.</summary>
    public bool TryTake(out AdNotice notice) => notices.TryDequeue(out notice);

    void TickLoad(Slot slot, AdFormat format, float dt)
    {
        if (slot.LoadLeft < 0f) return;
        slot.LoadLeft -= dt;
        if (slot.LoadLeft > 0f) return;
        var s = Settings.For(format);
        // A banner's failure rate is the chance that its load fails outright.
        bool filled = Roll(s.FillRate) && (format != AdFormat.Banner || !Roll(s.FailureRate));
        if (!filled)
        {
            slot.LoadLeft = MathF.Max(s.LoadDelay, 0.5f);
            if (format == AdFormat.Banner) notices.Enqueue(new AdNotice(AdNoticeKind.BannerFailed, "no fill"));
            return;
        }
        slot.LoadLeft = -1f;
        slot.Ready = true;
        switch (format)
        {
            case AdFormat.Rewarded: notices.Enqueue(new AdNotice(AdNoticeKind.RewardedLoaded, "house")); break;
            case AdFormat.Interstitial: notices.Enqueue(new AdNotice(AdNoticeKind.InterstitialLoaded)); break;
            default:
                BannerVisible = true;
                notices.Enqueue(new AdNotice(AdNoticeKind.BannerLoaded));
                break;
        }
    }

    void EndShow()
    {
        var slot = Showing is { } f ? SlotOf(f) : null;
        Showing = null;
        ShowElapsed = 0f;
        willFail = false;
        if (slot != null && slot.LoadLeft < 0f && !slot.Ready) slot.LoadLeft = Settings.For(slot == rewarded ? AdFormat.Rewarded : AdFormat.Interstitial).LoadDelay;
    }

    bool Roll(float chance) => chance >= 1f || (chance > 0f && random.NextDouble() < chance);

    Slot SlotOf(AdFormat f) => f switch { AdFormat.Rewarded => rewarded, AdFormat.Interstitial => interstitial, _ => banner };
}
