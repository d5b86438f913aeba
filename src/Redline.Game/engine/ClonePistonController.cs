using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The pit scene's copy of the race engine: one slot shown per race piston.</summary>
public sealed class ClonePistonController : Behaviour
{
    public List<ClonePiston> pistons = new();

    protected override void OnEnable()
    {
        var race = PistonsControl.instance;
        int n = race?.activePistons.Count ?? 0;
        for (int i = 0; i < Transform.ChildCount && i < 5; i++)
        {
            var slot = Transform.GetChild(i).GameObject;
            if (i < n && i < pistons.Count)
            {
                // The level is copied before the slot wakes, so the clone reads it when it is enabled.
                pistons[i].pistonLevel = race!.activePistons[i].pistonLevel;
                slot.SetActive(true);
            }
            else slot.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < Transform.ChildCount && i < 5; i++) Transform.GetChild(i).GameObject.SetActive(false);
    }
}
