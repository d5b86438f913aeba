/*
 * Arranges an engine anew each time a car takes it. StartOpr resets the pistons, records their
 * places as slots and switches on a random number of children; a tenth of a second later Opr sorts
 * those by level and moves them into the slots.
 */
using System.Collections;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>An opponent's engine of two to five pistons, highest levels first.</summary>
public sealed class OpponentPistonControl : Behaviour
{
    public List<OpponentPiston> pistons = new();
    public List<Vector3> positions = new();
    public List<OpponentPiston> lvl1 = new(), lvl2 = new(), lvl3 = new(), lvl4 = new();
    public int random;
    public int counter;

    public void StartOpr()
    {
        foreach (var p in pistons)
        {
            // An earlier use may have swapped the pistons around, so they go home before their
            // positions are recorded as slots below.
            p.Transform.LocalPosition = p.firstPos;
            p.StartOpr();
        }
        lvl1.Clear(); lvl2.Clear(); lvl3.Clear(); lvl4.Clear();
        positions.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(false);
        foreach (var p in pistons) positions.Add(p.Transform.LocalPosition);
        random = Random.Range(2, 6);
        for (int i = 0; i < random && i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(true);
        Invoke(Opr, 0.1f);
    }

    /// <summary>Gives the pistons in use their slots, highest level first.</summary>
    public void Opr()
    {
        for (int i = 0; i < random && i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var p = child.GetComponent<OpponentPiston>();
            if (p == null) continue;
            (p.pistonLevel switch { 0 => lvl1, 1 => lvl2, 2 => lvl3, _ => lvl4 }).Add(p);
        }
        counter = 0;
        // Counter runs on across the four calls. Children with levels 1, 3 and 0 take slots 1, 0
        // and 2; equal levels keep their child order.
        Place(lvl4); Place(lvl3); Place(lvl2); Place(lvl1);
        // Drops any call still pending, since a second run would add the same pistons to the lists
        // again.
        CancelInvoke(nameof(Opr));
    }

    void Place(List<OpponentPiston> list)
    {
        foreach (var p in list)
        {
            if (counter >= positions.Count) return;
            p.Transform.LocalPosition = positions[counter];
            counter++;
        }
    }
}
