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

    /// <summary>A button's own canvas group, or null.</summary>
    public static CanvasGroup? GroupOf(Button b) => b.GetComponent<CanvasGroup>();
}
