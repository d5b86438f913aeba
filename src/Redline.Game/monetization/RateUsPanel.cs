using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>Asks for one to five stars early in the game; a submit ends the asking for good, "later" lets it come back.</summary>
public sealed class RateUsPanel : Behaviour
{
    public GameObject? rateUsPanel;
    public Transform? starsParent;
    /// <summary>Zero-based index of the chosen star (0 = one star).</summary>
    public int star = 4;
    public float rateUsPanelTimer = RemoteKeys.RateUsPanelTimer.Default;

    protected override void Start()
    {
        rateUsPanelTimer = RemoteKeys.RateUsPanelTimer.Get();
        if (SaveKeys.RateUs.Get(Prefs) != 0) return;
        int level = LevelManager.Instance?.currentLevel ?? 0;
        if (level == 0) Invoke(OpenWhenNoPopUp, rateUsPanelTimer);
        else if (level == 1) OpenWhenNoPopUp();
    }

    /// <summary>Seconds between two looks at whether the open pop-up has closed.</summary>
    public const float PopUpRecheckSeconds = 0.5f;

    // Only one pop-up at a time: the question waits for an open offer to be answered rather than stacking on it.
    void OpenWhenNoPopUp()
    {
        if (PopUpManager.instance is { popUpActive: true }) { Invoke(OpenWhenNoPopUp, PopUpRecheckSeconds); return; }
        OpenRateUsPanel();
    }

    public void OpenRateUsPanel()
    {
        CancelInvoke(OpenWhenNoPopUp);
        PanelShow.Open(rateUsPanel);
        ShowStars();
    }

    public void StarClick(int which)
    {
        star = Math.Clamp(which, 0, 4);
        ShowStars();
    }

    void ShowStars()
    {
        if (starsParent == null) return;
        // Choice 2 shows children 0 to 2 and hides the rest.
        for (int i = 0; i < starsParent.ChildCount; i++)
            if (starsParent.GetChild(i).GameObject.GetComponent<Image>() is { } img) img.SetAlpha(i <= star ? 1f : 0f);
    }

    public void SubmitButton()
    {
        if (star > 2)
        {
            ReviewService.Of(Game).StarsChosen = star + 1;
            RateAndReview.Instance?.RequestRateReview();
        }
        SaveKeys.RateUs.Set(Prefs, 1);
        rateUsPanel?.SetActive(false);
        Ombrel.Event("button_tapped", LevelManager.LevelNumber, new Params
        {
            stringVals = new Dictionary<string, string> { ["source"] = "rateus_submit", ["star"] = (star + 1).ToString(CultureInfo.InvariantCulture) },
        });
    }

    public void LaterButton()
    {
        SaveKeys.RateUs.Set(Prefs, 0);
        rateUsPanel?.SetActive(false);
        Ombrel.Event("button_tapped", LevelManager.LevelNumber, Params.New().Set("source", "rateus_later"));
    }

    /// <summary>The panel is on screen.</summary>
    public bool IsOpen => rateUsPanel is { ActiveSelf: true };
}
