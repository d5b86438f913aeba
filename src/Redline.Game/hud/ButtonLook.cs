namespace Redline;

/// <summary>The look a button is given.</summary>
public enum ButtonLook
{
    /// <summary>Left as it is.</summary>
    Keep,
    Open,
    HalfClosed,
    Closed,
    /// <summary>Without its ad badge, and closed if it still shows.</summary>
    Hidden,
}
