using Redline.Runtime;

namespace Redline;

/// <summary>One of the three cells under the machine where bought gears appear and wait to be merged.</summary>
public sealed class MergeArea : Behaviour
{
    public bool isEmpty = true;
    /// <summary>Where a gear in this cell sits.</summary>
    public Transform? gearHolder;
    public MyGear? AreaGear;
    /// <summary>A gear picked up from this cell and not dropped yet: the cell stays its way home.</summary>
    public MyGear? leavingGear;

    public int Index => Transform.GetSiblingIndex();

    /// <summary>Free for a new gear: empty and not the way home of a gear in the air.</summary>
    public bool IsFree => isEmpty && (leavingGear == null || leavingGear.Destroyed);

    /// <summary>Level of the gear here, 0 when empty.</summary>
    public int Level => !isEmpty && AreaGear != null && !AreaGear.Destroyed ? AreaGear.gearLevel : 0;
}
