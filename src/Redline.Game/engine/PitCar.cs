using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>One car model in the pit scene, with a mount for the display engine.</summary>
public sealed class PitCar : Behaviour
{
    public Transform cloneEnginePos = null!;
    public Transform cloneEngine = null!;

    public void SetCloneEngine()
    {
        cloneEngine.SetParent(cloneEnginePos, false);
        cloneEngine.LocalPosition = Vector3.Zero;
    }
}
