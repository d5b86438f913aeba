/*
 * Sets up one piston each time its engine is put to use: StartOpr derives the animation speed from
 * the player's minSpeed, draws a random level and applies the matching look.
 */
using System.Collections;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>One piston of an opponent engine.</summary>
public sealed class OpponentPiston : Behaviour
{
    public ParticleSystem[] explosionParticle = Array.Empty<ParticleSystem>();
    public Animator? animator;
    public MeshRenderer[] pieces = Array.Empty<MeshRenderer>();
    public Material[] bronzeMaterials = Array.Empty<Material>(), silverMaterials = Array.Empty<Material>(),
        goldMaterials = Array.Empty<Material>(), diamondMaterials = Array.Empty<Material>();
    public Vector3 firstPos;
    public int pistonLevel;
    public float speed;

    /// <summary>
    /// Keeps the built position, because OpponentPistonControl later moves pistons between slots
    /// and needs it to reset them.
    /// </summary>
    protected override void Awake() => firstPos = Transform.LocalPosition;

    public void StartOpr()
    {
        // A minSpeed of 30 gives 6; without a CarManager it is 2.
        speed = (CarManager.instance?.minSpeed ?? 10f) * 0.2f;
        if (animator != null) animator.Speed = speed;
        pistonLevel = Random.Range(0, 4);
        PistonLook.Apply(pieces, pistonLevel, bronzeMaterials, silverMaterials, goldMaterials, diamondMaterials);
    }

    public void ExpOpr() => PistonLook.Burst(explosionParticle, speed);
}
