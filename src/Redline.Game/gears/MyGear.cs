using System.Globalization;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// A loose gear: resting in a merge cell or dragged by the finger. On release it lands in a cell, on a
/// piston point, merges with an equal gear, or goes back where it came from; it is never lost or doubled.
/// </summary>
public sealed class MyGear : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Layer of the spots a dragged gear can land on.</summary>
    public const int SpotLayer = 9;
    public const string PistonSpotTag = "GearHolderInPiston", MergeSpotTag = "MergeArea", BlockerTag = "PistonBlocker";

    public Transform? raycastPosition;
    public int greenDetectorMask = 1 << SpotLayer;
    public int gearLevel = 1;
    public TextMesh? levelText;
    public MeshRenderer? meshRenderer;
    public bool isMoving;
    public bool isHittingPiston, isHittingMergeArea;
    public bool isMergeable;
    public GearHolder? lastGridPos;
    public MergeArea? lastMergeArea;
    public GearHolder? previousGridPos;
    public MergeArea? previousMergeArea;
    public MergeArea? prevMergeArea;
    public PistonObject? lastGridPiston;
    public bool syntheticDrag;
    public BoxCollider? boxCol;
    public Vector3 firstTouchColSize = new(0.016f, 0.016f, 0.004f);
    public Vector3 touchedColSize = new(0.02f, 0.02f, 0.004f);
    public float dist;
    public Vector3 offset;
    public GearManager? gearManager;
    /// <summary>The drop is under way (tweening to its spot); it settles when the tween ends.</summary>
    public bool isSettling;
    GearDropResult pendingDrop;
    bool dropMergeable;

    GearManager? Board => gearManager ?? GearManager.instance;

    protected override void Awake() => boxCol ??= GetComponent<BoxCollider>();

    protected override void Start() => UpdateGearLevel(gearLevel);

    public void UpdateGearLevel(int level)
    {
        gearLevel = level;
        if (levelText != null) levelText.Text = level.ToString(CultureInfo.InvariantCulture);
        ChangeTheColor();
    }

    public void ChangeTheColor()
    {
        if (meshRenderer != null && Board?.LevelMaterial(gearLevel) is { } m) meshRenderer.Material = m;
    }

    public void UseTouchedColliderSize() { if (boxCol != null) boxCol.Size = touchedColSize; }

    // ---- pointer ----

    public void OnPointerDown(PointerEventData e)
    {
        if (GearUIManager.UpgradePanelOpen || isSettling) return;
        prepareForMove(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (GearUIManager.UpgradePanelOpen || isSettling) return;
        if (!isMoving) prepareForMove(e.Position);
        Follow(e.Position);
    }

    public void OnPointerUp(PointerEventData e) { if (!syntheticDrag) Release(); }

    /// <summary>Created under a finger already down (pulled off a piston point): follows it without a fresh press.</summary>
    public void BeginSyntheticDrag()
    {
        syntheticDrag = true;
        prepareForMove(Game.Input.PointerPosition);
    }

    protected override void Update()
    {
        if (!syntheticDrag) return;
        if (Game.Input.PointerHeld && !Game.Input.PointerUp) Follow(Game.Input.PointerPosition);
        else { syntheticDrag = false; Release(); }
    }

    public void prepareForMove(Vector2 pointer)
    {
        if (isMoving) return;
        var gm = Board;
        gm?.checkMachinesParent();
        Haptics.Play(HapticTypes.MediumImpact);
        if (previousMergeArea != null)
        {
            // The cell is free on the board but keeps its saved level until the gear lands, so a kill
            // mid-drag finds the gear back home.
            var cell = previousMergeArea;
            cell.isEmpty = true;
            cell.AreaGear = null;
            cell.leavingGear = this;
            Transform.Position += new Vector3(0f, 0f, -5f);
            Game.Tweens.KillById(100);
        }
        if (lastGridPos?.gearCollider != null) lastGridPos.gearCollider.Enabled = true;
        // Until a physics step probes under it, a gear let go goes back where it came from.
        Target(GearDropResult.Origin, null, null);
        isMoving = true;
        var cam = Game.Render.MainCamera;
        dist = cam == null ? 0f : Transform.Position.Z - cam.Transform.Position.Z;
        offset = cam == null ? Vector3.Zero : Transform.Position - cam.ScreenToWorldPoint(new Vector3(pointer, dist));
        Transform.LocalScale = new Vector3(GearManager.RestScale * 1.3f);
    }

    void Follow(Vector2 pointer)
    {
        if (!isMoving) return;
        var cam = Game.Render.MainCamera;
        if (cam == null) return;
        Transform.Position = cam.ScreenToWorldPoint(new Vector3(pointer, dist)) + offset;
    }

    public void Release()
    {
        if (!isMoving) return;
        // The target found by the last physics step decides.
        Transform.LocalScale /= 1.3f;
        isMoving = false;
        placeToPistonPoint();
    }

    // ---- probe ----

    protected override void FixedUpdate() { if (isMoving) Probe(); }

    /// <summary>Picks the drop target from the spot under the gear.</summary>
    public void Probe()
    {
        GearSpot spot = GearSpot.Nothing;
        int spotLevel = 0;
        GearHolder? holder = null;
        MergeArea? cell = null;
        if (isMoving && raycastPosition != null
            && Game.Physics.Raycast(raycastPosition.Position, ProbeDirection(raycastPosition.Position), out var hit, float.PositiveInfinity, greenDetectorMask))
        {
            var go = hit.Collider.GameObject;
            if (go.CompareTag(PistonSpotTag) && go.GetComponent<GearHolder>() is { parentPiston: { } p } h)
            {
                spot = GearSpot.PistonPoint;
                holder = h;
                spotLevel = p.isHaveAGear ? p.gearLevel : 0;
            }
            else if (go.CompareTag(MergeSpotTag) && go.Transform.Parent?.GetComponent<MergeArea>() is { } c)
            {
                spot = GearSpot.MergeCell;
                cell = c;
                spotLevel = c.Level;
            }
            else spot = go.CompareTag(BlockerTag) ? GearSpot.Blocker : GearSpot.Other;
        }
        var result = GearDrop.Decide(spot, spotLevel, gearLevel);
        Target(result, holder, cell);
    }

    /// <summary>
    /// Into the board along the player's line of sight through the gear: straight ahead for a flat view,
    /// away from the eye in perspective, so the spot found is the one drawn under the gear.
    /// </summary>
    Vector3 ProbeDirection(Vector3 from)
    {
        var cam = Game.Render.MainCamera;
        if (cam == null) return Vector3.UnitZ;
        if (cam.Orthographic) return cam.Transform.Forward;
        var d = from - cam.Transform.Position;
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : cam.Transform.Forward;
    }

    void Target(GearDropResult result, GearHolder? holder, MergeArea? cell)
    {
        var before = isHittingPiston ? lastGridPos : null;
        refused = false;
        isMergeable = result is GearDropResult.MergeInCell or GearDropResult.MergeOnPiston;
        pendingDrop = result;
        switch (result)
        {
            case GearDropResult.PlaceOnPiston or GearDropResult.MergeOnPiston:
                lastGridPos = holder;
                isHittingPiston = true;
                isHittingMergeArea = false;
                break;
            case GearDropResult.PlaceInCell or GearDropResult.MergeInCell:
                lastMergeArea = cell;
                isHittingMergeArea = true;
                isHittingPiston = false;
                break;
            default:
                refused = true;
                if (previousGridPos != null)
                {
                    lastGridPos = previousGridPos;
                    isHittingPiston = true;
                    isHittingMergeArea = false;
                    pendingDrop = GearDropResult.PlaceOnPiston;
                }
                else
                {
                    lastMergeArea = previousMergeArea;
                    isHittingMergeArea = true;
                    isHittingPiston = false;
                    pendingDrop = GearDropResult.PlaceInCell;
                }
                break;
        }
        if (before != null && (before != lastGridPos || !isHittingPiston)) before.SetHighlight(false);
        if (holder != null && isHittingPiston && lastGridPos == holder) holder.SetHighlight(true);
    }

    // ---- drop ----

    /// <summary>The spot under the gear at its last probe would not take it, so it goes back to where it came from.</summary>
    public bool refused;
    /// <summary>How long a refused gear takes to fly home, and how far toward the camera it lifts on the way.</summary>
    public const float ReturnSeconds = 0.28f, ReturnLift = 1.2f;

    // A taken drop snaps into place; a refused one flies home along a low arc, so the player sees it go back.
    void Fly(Vector3 to, Action settle)
    {
        if (!refused || Vector3.Distance(Transform.Position, to) < 0.3f)
        {
            Transform.TweenMove(to, 0.1f);
            Transform.TweenScale(GearManager.RestScale, 0.1f).OnComplete(settle);
            return;
        }
        var from = Transform.Position;
        var start = Transform.LocalScale;
        var t = Transform;
        Game.Tweens.Value(0f, 1f, ReturnSeconds, u =>
        {
            var p = Vector3.Lerp(from, to, u);
            p.Z -= ReturnLift * 4f * u * (1f - u);
            t.Position = p;
            t.LocalScale = Vector3.Lerp(start, new Vector3(GearManager.RestScale), u);
        }).SetEase(Ease.OutCubic).SetTarget(t).OnComplete(() =>
        {
            t.Position = to;
            t.LocalScale = new Vector3(GearManager.RestScale);
            settle();
            // A small bump as it lands (the merge punch's id: picking the gear up again stops it).
            if (!GameObject.Destroyed) t.TweenPunchScale(new Vector3(0.12f * GearManager.RestScale), 0.25f, 6, 0.5f).SetId(100);
        });
    }

    public void placeToPistonPoint()
    {
        var gm = Board;
        if (boxCol != null) { boxCol.Size = firstTouchColSize; boxCol.Enabled = false; }
        dropMergeable = isMergeable;
        isSettling = true;
        Vector3 to;
        if (pendingDrop is GearDropResult.PlaceInCell or GearDropResult.MergeInCell && lastMergeArea != null)
        {
            var cell = lastMergeArea;
            if (gm != null) { gm.previousGridPos = null; gm.previousMergeArea = previousMergeArea; }
            prevMergeArea = cell;
            cell.isEmpty = false;
            if (dropMergeable) { if (cell.AreaGear?.boxCol != null) cell.AreaGear.boxCol.Enabled = false; }
            else cell.AreaGear = this;
            to = (cell.gearHolder ?? cell.Transform).Position;
            Fly(to, SettleInCell);
        }
        else if (lastGridPos != null)
        {
            if (gm != null) { gm.previousGridPos = previousGridPos; gm.previousMergeArea = null; }
            lastGridPiston = lastGridPos.parentPiston;
            if (lastGridPos.gearCollider != null) lastGridPos.gearCollider.Enabled = false;
            to = lastGridPos.Transform.Position;
            Fly(to, SettleOnPiston);
        }
        else
        {
            // No spot at all (a gear without an origin): it stays a loose gear where it is.
            isSettling = false;
            if (boxCol != null) boxCol.Enabled = true;
        }
        gm?.GearUIManager?.checkAddButtonActive();
    }

    /// <summary>Clears the saved level of the spot the gear left, unless it landed back there.</summary>
    void ForgetOrigin(MergeArea? landedCell, PistonObject? landedPoint)
    {
        var gm = Board;
        if (gm == null) return;
        if (previousMergeArea != null)
        {
            if (previousMergeArea.leavingGear == this) previousMergeArea.leavingGear = null;
            if (previousMergeArea != landedCell) gm.SaveMergeAreaData(previousMergeArea.Index, previousMergeArea.Level);
        }
        if (previousGridPos?.parentPiston is { } from && from != landedPoint && !from.isHaveAGear)
            gm.SavePistonData(from.myIndex, 0);
    }

    void SettleInCell()
    {
        var gm = Board;
        var cell = lastMergeArea!;
        isSettling = false;
        ForgetOrigin(cell, null);
        previousGridPos = null;
        previousMergeArea = cell;
        if (dropMergeable && cell.AreaGear != null && cell.AreaGear != this)
        {
            MergeGearsOnMergeArea(cell);
            if (cell.AreaGear?.boxCol != null) cell.AreaGear.boxCol.Enabled = true;
            return;
        }
        cell.AreaGear = this;
        cell.isEmpty = false;
        Haptics.Play(HapticTypes.MediumImpact);
        gm?.PlaySound(0);
        if (boxCol != null) boxCol.Enabled = true;
        gm?.SaveMergeAreaData(cell.Index, gearLevel);
    }

    void SettleOnPiston()
    {
        var gm = Board;
        var holder = lastGridPos!;
        var point = lastGridPiston ?? holder.parentPiston;
        isSettling = false;
        holder.SetHighlight(false);
        if (holder.gearCollider != null) holder.gearCollider.Enabled = true;
        if (point == null) return;
        if (point.isHaveAGear && !(dropMergeable && point.gearLevel == gearLevel))
        {
            // The point was filled while this gear flew there (a reward): the gear goes to a free cell instead.
            ForgetOrigin(null, null);
            if (gm != null && gm.ParkInFreeCell(this)) return;
        }
        ForgetOrigin(null, point);
        if (dropMergeable && point.isHaveAGear) MergeGearsOnPiston(point);
        else
        {
            Haptics.Play(HapticTypes.MediumImpact);
            point.RunPiston(gearLevel);
            gm?.PlaySound(0);
        }
        gm?.GearUIManager?.UpdateCurrentMoneyIncomeText();
        gm?.checkMachinesParent();
        Destroy(GameObject);
    }

    public void MergeGearsOnPiston(PistonObject point)
    {
        var gm = Board;
        int level = gearLevel + 1;
        gearLevel = level;
        point.gearLevel = level;
        if (point.gearLevelText != null) point.gearLevelText.Text = level.ToString(CultureInfo.InvariantCulture);
        gm?.SavePistonData(point.myIndex, level);
        gm?.PlayMergeParticle(Transform.Position);
        gm?.PlaySound(1);
        Haptics.Play(HapticTypes.HeavyImpact);
        SendMerge(level, "on_piston");
        if (gm != null && gm.setMaxReachLevel(level)) gm.GearUIManager?.SetFreeButtonLevel();
        point.ChangeTheColor();
    }

    public void MergeGearsOnMergeArea(MergeArea cell)
    {
        var gm = Board;
        var other = cell.AreaGear!;
        int level = gearLevel + 1;
        other.UpdateGearLevel(level);
        other.Transform.TweenPunchScale(new Vector3(0.2f * Transform.LocalScale.X), 0.5f, 7, 0.5f).SetId(100);
        gm?.SaveMergeAreaData(cell.Index, level);
        gm?.PlayMergeParticle(Transform.Position);
        gm?.PlaySound(1);
        Haptics.Play(HapticTypes.HeavyImpact);
        SendMerge(level, "merge_area");
        if (gm != null && gm.setMaxReachLevel(level)) gm.GearUIManager?.SetFreeButtonLevel();
        Destroy(GameObject);
    }

    static void SendMerge(int level, string where) =>
        Ombrel.Event("gear_merge", LevelManager.LevelNumber, Params.New()
            .Set("new_gear_level", level.ToString(CultureInfo.InvariantCulture)).Set("where", where));

    protected override void OnDestroy()
    {
        if (previousMergeArea?.leavingGear == this) previousMergeArea.leavingGear = null;
    }
}
