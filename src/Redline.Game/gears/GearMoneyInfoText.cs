using Redline.Runtime;

namespace Redline;

/// <summary>Sits on a money label's animated part and returns the label to its pool when the animation ends.</summary>
public sealed class GearMoneyInfoText : Behaviour
{
    public bool forCanvas;
    public GearMoneyInfoObject? gearMoneyInfoObject;
    Action? returnAction;

    /// <summary>The end-of-animation call, made once so a label's every showing allocates nothing.</summary>
    public Action ReturnAction => returnAction ??= SetThePool;

    public void SetThePool()
    {
        var label = gearMoneyInfoObject ?? Transform.Parent?.GetComponent<GearMoneyInfoObject>();
        var pool = GearMoneyInfoPool.instance;
        if (label == null || pool == null) return;
        if (forCanvas) pool.SetObjectForCanvas(label);
        else pool.SetObject(label);
    }
}
