using Redline.Runtime;

namespace Redline;

/// <summary>Shows the launch's <see cref="StartNotices"/> while the start screen is up.</summary>
public sealed class StartNoticePanel : Behaviour
{
    public GameObject? panel;
    public Text? label;
    int shownVersion = -1;
    bool wasShown;
    // The game's one list, looked up once rather than every frame.
    StartNotices? notices;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        var notices = this.notices ??= StartNotices.Of(Game);
        bool beganFailing = notices.FollowWrites(Prefs);
        bool onStartScreen = GameManager.Instance is not { } gm || gm.gameState == GameState.NotStarted;
        // During play the card is not shown: a small notice tells it once, when the writes begin to fail.
        if (beganFailing && !onStartScreen) UIManager.Instance?.ShowNotice(StartNotices.WritesFailingInPlayText);
        if (wasShown && !onStartScreen) notices.MarkSeen();
        bool show = onStartScreen && notices.Count > 0;
        if (show && notices.Version != shownVersion && label != null)
        {
            label.Value = notices.Text;
            shownVersion = notices.Version;
        }
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
        wasShown = show;
    }
}
