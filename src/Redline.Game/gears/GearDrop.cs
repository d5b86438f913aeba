namespace Redline;

/// <summary>What the probe found under a dragged gear.</summary>
public enum GearSpot { Nothing, PistonPoint, MergeCell, Blocker, Other }

/// <summary>Where a released gear goes.</summary>
public enum GearDropResult { Origin, PlaceOnPiston, MergeOnPiston, PlaceInCell, MergeInCell }

/// <summary>The rule that turns the spot under a released gear into a move.</summary>
public static class GearDrop
{
    /// <summary>
    /// <paramref name="spotLevel"/> is the level held by the spot (0 = empty). A spot that cannot take
    /// the gear sends it back where it came from.
    /// </summary>
    public static GearDropResult Decide(GearSpot spot, int spotLevel, int gearLevel) => spot switch
    {
        GearSpot.PistonPoint when spotLevel == 0 => GearDropResult.PlaceOnPiston,
        GearSpot.PistonPoint when spotLevel == gearLevel => GearDropResult.MergeOnPiston,
        GearSpot.MergeCell when spotLevel == 0 => GearDropResult.PlaceInCell,
        GearSpot.MergeCell when spotLevel == gearLevel => GearDropResult.MergeInCell,
        _ => GearDropResult.Origin,
    };
}
