/*
 * Polls the keys each frame and, on release, makes the chosen gear the machine's powered one and
 * has the machine recalculate.
 */
using Redline.Runtime;

namespace Redline;

/// <summary>Test aid: key 1 or 2 hands the motor to one of two gears.</summary>
public sealed class ChangePoweredGear : Behaviour
{
    public string whatDoesThisScriptDo = "In play mode:\r\nPress 1-key to power gear in gear1 property.\r\nPress 2-key to power gear in gear2 property.";
    public GFMachine? machine;
    public GFGear? gear1, gear2;

    protected override void Update()
    {
        if (machine == null) return;
        // Key 1 is tested first, so gear1 wins when both keys are released in the same frame,
        // unless it is null.
        if ((Input.GetKeyUp(Key.Alpha1) || Input.GetKeyUp(Key.Keypad1)) && gear1 != null) Power(gear1);
        else if ((Input.GetKeyUp(Key.Alpha2) || Input.GetKeyUp(Key.Keypad2)) && gear2 != null) Power(gear2);
    }

    void Power(GFGear g)
    {
        machine!.PoweredGear = g;
        machine.RecalculateGears();
    }
}
