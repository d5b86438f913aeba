/*
 * Shows and animates one display piston whose pace is fixed at the moment it is enabled. OnEnable
 * takes the speed and applies the look, so pistonLevel must be set first; a later change appears
 * only after LevelUp is called.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>A piston of the pit scene's display engine: it copies a race piston's level.</summary>
public sealed class ClonePiston : Behaviour
{
    public ParticleSystem[] explosionParticle = Array.Empty<ParticleSystem>();
    public Animator? animator;
    public MeshRenderer[] pieces = Array.Empty<MeshRenderer>();
    public Material[] bronzeMaterials = Array.Empty<Material>(), silverMaterials = Array.Empty<Material>(),
        goldMaterials = Array.Empty<Material>(), diamondMaterials = Array.Empty<Material>();
    public int pistonLevel;
    public float speed;

    protected override void OnEnable()
    {
        // A fifth of the calm engine speed: 10, also the fallback without a car manager, gives 2.
        speed = (CarManager.instance?.minSpeed ?? 10f) * 0.2f;
        if (animator != null) animator.Speed = speed;
        LevelUp();
    }

    /// <summary>Applies the materials of <see cref="pistonLevel"/>.</summary>
    public void LevelUp()
    {
        PistonLook.Apply(pieces, pistonLevel, bronzeMaterials, silverMaterials, goldMaterials, diamondMaterials);
    }

    public void ExpOpr() => PistonLook.Burst(explosionParticle, speed);
}
