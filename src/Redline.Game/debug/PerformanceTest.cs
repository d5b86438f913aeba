using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>A load test: lays copies of one gear in a square spiral, each driven by the one before, and lets the machine turn them.</summary>
public sealed class PerformanceTest : Behaviour
{
    public GFMachine? machine;
    public GFGear? gearToTest;
    public int numberOfInstances = 1;
    public readonly List<GFGear> instances = new();

    static readonly Vector3[] Directions = { new(0f, -1f, 0f), new(-1f, 0f, 0f), new(0f, 1f, 0f), new(1f, 0f, 0f) };

    protected override void Start()
    {
        if (numberOfInstances <= 0) { numberOfInstances = 1; return; }
        if (numberOfInstances == 1 || gearToTest == null) return;
        var last = gearToTest;
        int made = 1, dir = 0, run = 1;
        while (made < numberOfInstances)
        {
            // Runs go 1, 1, 2, 2, 3, 3...: the length grows after every second turn.
            for (int twice = 0; twice < 2 && made < numberOfInstances; twice++)
            {
                for (int s = 0; s < run && made < numberOfInstances; s++)
                {
                    var copy = last.Clone(Directions[dir]).GetComponent<GFGear>();
                    if (copy == null) { made = numberOfInstances; break; }
                    instances.Add(copy);
                    last = copy;
                    made++;
                }
                dir = (dir + 1) % Directions.Length;
            }
            run++;
        }
        machine?.RecalculateGears();
    }
}
