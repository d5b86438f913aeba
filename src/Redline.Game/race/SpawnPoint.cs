/*
 * Tracks whether an opponent occupies the spawn area: staying contacts mark it taken and an exit
 * frees it. If one of two opponents leaves, the flag turns true until the other's next stay
 * contact.
 */
using System.Collections;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The spawn area is free when no opponent stays inside it.</summary>
public sealed class SpawnPoint : Behaviour
{
    public static SpawnPoint? instance { get => Singleton<SpawnPoint>.Instance; private set => Singleton<SpawnPoint>.Instance = value; }
    public bool isFree = true;
    protected override void Awake() => instance ??= this;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(Tags.Opponent)) isFree = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.Opponent)) isFree = true;
    }
}
