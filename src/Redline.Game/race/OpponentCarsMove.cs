/*
 * Sets the velocity of every listed car in each physics step, so traffic follows CarManager's
 * minSpeed as it changes. OpponentCars adds cars to the list on spawn and removes them on despawn;
 * clearing moveActive holds them still.
 */
using System.Collections;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Moves the traffic at the player's calm speed.</summary>
public sealed class OpponentCarsMove : Behaviour
{
    public static OpponentCarsMove? instance { get => Singleton<OpponentCarsMove>.Instance; private set => Singleton<OpponentCarsMove>.Instance = value; }
    public List<GameObject> activeOpponentCars = new();
    public bool moveActive = true;
    protected override void Awake() => instance ??= this;

    protected override void FixedUpdate()
    {
        float speed = CarManager.instance?.minSpeed ?? 0f;
        for (int i = 0; i < activeOpponentCars.Count; i++)
        {
            var oc = activeOpponentCars[i].GetComponent<OpponentCar>();
            if (oc == null) continue;
            if (moveActive)
            {
                oc.rb.Velocity = new Vector3(0f, 0f, speed);
                // Turns each wheel by a third of the speed in degrees per physics step, so 10
                // degrees at speed 30. Multiplying from the left turns it about the parent's x
                // axis.
                foreach (var w in oc.wheels) w.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, speed / 3f * Mathf.Deg2Rad) * w.LocalRotation;
            }
            else oc.rb.Velocity = Vector3.Zero;
        }
    }
}
