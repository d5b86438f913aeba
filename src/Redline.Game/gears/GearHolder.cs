/*
 * Turns a drag on an occupied piston point into a loose gear that carries on under the same
 * finger. OnPointerDown notes where the touch began; the first real movement in OnDrag takes the
 * gear off the piston and spawns a loose one of the same level. RemoveGearFromPiston must run
 * before CreateGearFromPiston, because gearLevel hands the level from one to the other.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The grab handle on a piston point: dragging it pulls the placed gear off under the finger.</summary>
public sealed class GearHolder : Behaviour, IPointerDownHandler, IDragHandler
{
    public int gearLevel;
    public PistonObject? parentPiston;
    public GearManager? gearManager;
    public BoxCollider? gearCollider;
    /// <summary>Lit while a dragged gear would land here.</summary>
    public MeshRenderer? highlight;
    Vector2 touchStart, touchCurrent, touchDelta;

    protected override void Awake()
    {
        parentPiston ??= Transform.Parent?.GetComponent<PistonObject>();
        gearCollider ??= GetComponent<BoxCollider>();
    }

    /// <summary>
    /// Looked up in Start because the manager registers its instance in Awake.
    /// </summary>
    protected override void Start() => gearManager ??= GearManager.instance;

    public void SetHighlight(bool on) { if (highlight != null) highlight.Enabled = on; }

    public void OnPointerDown(PointerEventData e) => touchStart = e.Position;

    public void OnDrag(PointerEventData e)
    {
        if (GearUIManager.UpgradePanelOpen) return;
        touchCurrent = e.Position;
        touchDelta = touchStart - touchCurrent;
        var p = parentPiston;
        // The squared threshold equals 0.001 units of movement, so a press held still leaves the
        // gear in place.
        if (p == null || !p.isHaveAGear || touchDelta.LengthSquared() < 1e-6f) return;
        RemoveGearFromPiston();
        CreateGearFromPiston();
        // Later events of the same drag now stop at the check above.
        p.isHaveAGear = false;
    }

    public void RemoveGearFromPiston()
    {
        var p = parentPiston;
        var gm = gearManager ?? GearManager.instance;
        if (p == null || gm == null) return;
        gearLevel = p.gearLevel;
        p.TakeGearOff();
    }

    public void CreateGearFromPiston()
    {
        var gm = gearManager ?? GearManager.instance;
        if (gm == null) return;
        var gear = gm.SpawnGear(Transform.Position, Transform.Rotation, gearLevel);
        if (gear == null) return;
        gear.UseTouchedColliderSize();
        gear.Transform.Position += new Vector3(0f, 0f, -5f);
        // A gear's origin is either a point or a cell, so setting one clears the other.
        gear.previousGridPos = this;
        gear.lastGridPos = this;
        gear.previousMergeArea = null;
        gear.BeginSyntheticDrag();
        gm.GearUIManager?.UpdateCurrentMoneyIncomeText();
    }
}
