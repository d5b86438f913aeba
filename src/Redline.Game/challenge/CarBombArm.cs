using Redline.Runtime;

namespace Redline;

public sealed partial class CarBombArm : Behaviour
{
    public Transform? main, lookAtObject, bombOutPos;
    public bool followActive;
}
