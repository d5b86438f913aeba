using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>What the race, pit and traffic pistons share: the look of a level and the combustion burst.</summary>
public static class PistonLook
{
    /// <summary>Piece i takes material i of the level's set (0 bronze, 1 silver, 2 gold, 3 and beyond diamond).</summary>
    public static void Apply(MeshRenderer[] pieces, int level, Material[] bronze, Material[] silver, Material[] gold, Material[] diamond)
    {
        var set = level switch { <= 0 => bronze, 1 => silver, 2 => gold, _ => diamond };
        for (int i = 0; i < pieces.Length && i < set.Length; i++) pieces[i].Material = set[i];
    }

    /// <summary>Plays every combustion effect at the engine's pace.</summary>
    public static void Burst(ParticleSystem[] particles, float speed)
    {
        foreach (var ps in particles)
        {
            ps.SimulationSpeed = speed;
            ps.Play();
        }
    }
}
