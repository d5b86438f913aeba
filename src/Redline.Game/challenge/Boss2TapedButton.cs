/*
 * Takes the taps for one button of a boss sequence. StartFiiling makes the button live, each Taped
 * call lowers the count and raises the fill, and ResetButton closes and empties it. The fifth tap
 * closes the button and reports functionIndex to BossCar2.TapOpr, which picks the boss's next
 * move.
 */
using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>One button of the click sequence: five taps fill it and run its boss step.</summary>
public sealed class Boss2TapedButton : Behaviour
{
    public Image? fiilingImage;
    public bool taped;
    public GameObject? miniHand;
    public Text? txt;
    public int tapCount = 5;
    public float sliderTapRate = 0.2f;
    public BossCar2? bossCar2;
    public int functionIndex;
    public Transform? tapedTextParent;
    public Animator? tapedTextAnimator;
    /// <summary>Taps count from the start of filling until the fifth.</summary>
    public bool live;

    /// <summary>
    /// Enabling restores the count but does not make the button live; taps are ignored until
    /// StartFiiling runs.
    /// </summary>
    protected override void OnEnable()
    {
        tapCount = 5;
        sliderTapRate = 0.2f;
        ShowCount();
    }

    public void StartFiiling()
    {
        tapCount = 5;
        ShowCount();
        miniHand?.SetActive(true);
        tapedTextParent?.GameObject.SetActive(true);
        live = true;
    }

    public void Taped()
    {
        if (!live || tapCount <= 0) return;
        tapedTextAnimator?.Replay();
        Haptics.Play(HapticTypes.MediumImpact);
        taped = true;
        tapCount--;
        ShowCount();
        miniHand?.SetActive(false);
        if (fiilingImage != null)
        {
            // Five taps of 0.2 take the fill from 0 to about 1. StartFiiling leaves the fill
            // alone, so it must be emptied by ResetButton before another round.
            fiilingImage.FillAmount += sliderTapRate;
            Game.Log.Info("GGG: " + fiilingImage.FillAmount.ToString(CultureInfo.InvariantCulture));
        }
        if (tapCount == 0)
        {
            live = false;
            tapedTextParent?.GameObject.SetActive(false);
            bossCar2?.TapOpr(functionIndex);
        }
    }

    public void ResetButton()
    {
        live = false;
        if (fiilingImage != null) fiilingImage.FillAmount = 0f;
        taped = false;
        miniHand?.SetActive(false);
        tapedTextParent?.GameObject.SetActive(false);
    }

    void ShowCount()
    {
        if (txt != null) txt.Value = Labels.Int(tapCount);
    }
}
