/*
 * Turns the wheel a little each physics step, by a third of the speed in degrees: speed 90 gives
 * 30 degrees, and a missing speed manager leaves the wheel still.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Spins a wheel with the car it belongs to.</summary>
public sealed class Wheel : Behaviour
{
    public bool isXAxis;
    public bool isOpponent;

    protected override void FixedUpdate()
    {
        float deg;
        Vector3 axis;
        if (isOpponent) { deg = (CarManager.instance?.minSpeed ?? 0f) / 3f; axis = Vector3.UnitX; }
        else { deg = (PistonsControl.instance?.animatorSpeed ?? 0f) / 3f; axis = isXAxis ? Vector3.UnitX : Vector3.UnitZ; }
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(axis, deg * Mathf.Deg2Rad) * Transform.LocalRotation;
    }
}
