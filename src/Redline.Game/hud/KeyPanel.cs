using Redline.Runtime;

namespace Redline;

/// <summary>Marks a panel for the keyboard: Esc presses its close control, Enter its main choice.</summary>
public sealed class KeyPanel : Behaviour
{
    public Button? close;
    public Button? main;
}
