using Redline.Runtime;

namespace Redline;

/// <summary>One modal pop-up panel: its canvas group (whose object is the panel), its buttons, its offer label and its reported name.</summary>
public sealed class PopUp
{
    public CanvasGroup cg = null!;
    public List<Button> buttons = new();
    public Text? offerText;
    /// <summary>Reported as "popup_type".</summary>
    public string popUpName = " ";
    /// <summary>The rewarded choice and the plain one (the bot and tests press them).</summary>
    public Button? claimButton, declineButton;

    public GameObject? Panel => cg?.GameObject;
    public bool Shown => cg != null && cg.GameObject.ActiveSelf;

    /// <summary>Every button of the panel stops (or starts) taking presses.</summary>
    public void SetButtonsInteractable(bool on)
    {
        for (int i = 0; i < buttons.Count; i++) buttons[i].Interactable = on;
    }

    /// <summary>Reports an offer of <paramref name="p"/> (" " for none), opened or not: both schedulers report alike.</summary>
    public static void ReportShown(PopUp? p) =>
        Ombrel.Event("popup_shown", LevelManager.LevelNumber, Params.New().Set("popup_type", p?.popUpName ?? " "));

    /// <summary>The player answered the open pop-up: its buttons stop taking presses and the answer is reported.</summary>
    public void Answered(bool reward)
    {
        SetButtonsInteractable(false);
        Ombrel.Event(reward ? "popup_claimed" : "popup_declined", LevelManager.LevelNumber, Params.New().Set("popup_type", popUpName));
    }

    /// <summary>A button's own canvas group, or null.</summary>
    public static CanvasGroup? GroupOf(Button b) => b.GetComponent<CanvasGroup>();

    /// <summary>
    /// Shows the panel: it fades in after <paramref name="delay"/>, then each button fades in and takes presses
    /// while <paramref name="stillOpen"/> says this pop-up is the open one.
    /// </summary>
    public void FadeIn(float delay, float fade, float buttonFade, Func<PopUp, bool> stillOpen)
    {
        SetButtonsInteractable(false);
        // A close still fading this panel out must not hide it once it is open again.
        cg.Game.Tweens.KillTweensOf(cg);
        for (int i = 0; i < buttons.Count; i++)
        {
            var bg = GroupOf(buttons[i]);
            if (bg == null) continue;
            cg.Game.Tweens.KillTweensOf(bg);
            bg.Alpha = 0f;
        }
        cg.Alpha = 0f;
        cg.GameObject.SetActive(true);
        PanelShow.Open(cg.GameObject, delay, fade);
        cg.TweenFade(1f, fade).SetDelay(delay).OnComplete(() =>
        {
            for (int i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                var bg = GroupOf(b);
                if (bg == null) { b.Interactable = true; continue; }
                bg.TweenFade(1f, buttonFade).OnComplete(() => { if (stillOpen(this)) b.Interactable = true; });
            }
        });
    }

    /// <summary>Fades the panel out, then hides it unless <paramref name="reopened"/> says it was opened again meanwhile.</summary>
    public void FadeOut(float fade, Func<PopUp, bool> reopened, Action? after = null)
    {
        cg.Game.Tweens.KillTweensOf(cg);
        PanelShow.Leave(cg.GameObject, fade);
        cg.TweenFade(0f, fade).OnComplete(() =>
        {
            after?.Invoke();
            if (!reopened(this)) cg.GameObject.SetActive(false);
        });
    }
}
