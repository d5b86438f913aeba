using Redline.Runtime;

namespace Redline;

/// <summary>Test aid: clicking a gear sets its machine's speed so that this gear turns at <see cref="gearSpeed"/>.</summary>
public sealed class ChangeGearSpeed : Behaviour
{
    public string whatDoesThisScriptDo = "In play mode:\r\nClick a gear to set speed to match Gear Speed property.\r\n";
    public float gearSpeed = 10f;

    protected override void Update()
    {
        if (!Input.PointerDown) return;
        var cam = Game.Render.MainCamera;
        if (cam == null) return;
        if (!Game.Physics.Raycast(cam.ScreenPointToRay(Input.PointerPosition), out var hit)) return;
        hit.Collider.GetComponent<GFGear>()?.SetSpeed(gearSpeed);
    }
}
