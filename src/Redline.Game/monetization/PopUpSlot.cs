namespace Redline;

/// <summary>
/// The one pop-up a scheduler has open at a time: opening it (fade in, buttons taking presses once shown), the
/// player's answer, and the fade out that leaves a panel opened again meanwhile on screen. The race's and the
/// workshop's schedulers each keep one.
/// </summary>
public sealed class PopUpSlot
{
    readonly float openDelay, openFade, buttonFade, closeFade;
    readonly Func<PopUp, bool> isOpen;

    public PopUpSlot(float openDelay, float openFade, float buttonFade, float closeFade)
    {
        (this.openDelay, this.openFade, this.buttonFade, this.closeFade) = (openDelay, openFade, buttonFade, closeFade);
        isOpen = p => Active == p;
    }

    /// <summary>The open pop-up, or null.</summary>
    public PopUp? Active { get; private set; }

    public void Open(PopUp p)
    {
        Active = p;
        p.FadeIn(openDelay, openFade, buttonFade, isOpen);
    }

    /// <summary>The player answered the open pop-up: reported, the slot emptied, the panel faded out. Returns it, or null when none was open.</summary>
    public PopUp? Answer(bool reward)
    {
        var p = Active;
        if (p == null) return null;
        p.Answered(reward);
        Active = null;
        FadeOut(p);
        return p;
    }

    /// <summary>Empties the slot without an answer (the panel's fade, if any, is the caller's).</summary>
    public void Clear() => Active = null;

    /// <summary>Fades <paramref name="p"/> out, then hides it unless it is open again by then.</summary>
    public void FadeOut(PopUp p, Action? after = null) => p.FadeOut(closeFade, isOpen, after);
}
