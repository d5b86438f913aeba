using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>The nitro offer at the end of a signboard countdown: a short nitro now, or a longer one for an ad.</summary>
public sealed class NitroOffer : Behaviour
{
    public Text? txt1, txt2, txt3;
    public List<Button> buttons = new();
    Action? enableButtons;

    protected override void Start()
    {
        var pm = PopUpManager.instance;
        int t1 = pm?.popUpNitroTime1 ?? 5, t2 = pm?.popUpNitroTime2 ?? 15;
        if (txt1 != null) txt1.Value = OfferText(t1);
        if (txt2 != null) txt2.Value = OfferText(t2);
        if (txt3 != null) txt3.Value = RatioText(t1, t2);
    }

    public static string OfferText(int seconds) => "Do you want nitro for \n" + seconds.ToString(CultureInfo.InvariantCulture) + " SEC";

    /// <summary>"x" and the whole ratio of the two times; "x0" when the short one is 0.</summary>
    public static string RatioText(int time1, int time2) => "x" + (time1 == 0 ? 0 : time2 / time1).ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable() => Invoke(enableButtons ??= () => SetButtons(true, 1f), 1f);

    protected override void OnDisable() => CancelInvoke();

    public void Button1Call()
    {
        CarManager.instance?.Nitro(PopUpManager.instance?.popUpNitroTime1 ?? 5);
        SetButtons(false, 0.5f);
    }

    public void Button2Call()
    {
        RewardManager.instance?.Nitro(PopUpManager.instance?.popUpNitroTime2 ?? 15, false);
        SetButtons(false, 0.5f);
    }

    void SetButtons(bool interactable, float alpha)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            b.Interactable = interactable;
            if (PopUp.GroupOf(b) is { } g)
            {
                Tweens.KillTweensOf(g);
                g.Alpha = alpha;
            }
        }
    }
}
