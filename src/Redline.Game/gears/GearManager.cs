using Redline.Runtime;

namespace Redline;

public sealed partial class GearManager : Behaviour
{
    public static GearManager? instance { get => Singleton<GearManager>.Instance; private set => Singleton<GearManager>.Instance = value; }
    protected override void Awake() => instance ??= this;
    public float getTotalEarning(bool baseEarningWithoutTap) => 0f;
}
