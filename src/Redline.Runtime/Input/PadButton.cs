namespace Redline.Runtime;

/// <summary>The gamepad's buttons, named by their place on a common pad: A is the bottom face button, B the right one, X the left, Y the top.</summary>
public enum PadButton
{
    None = 0,
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Start, Back,
}
