using System.Globalization;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>One car model of a level: its tilting body, engine mount and bomb-arm anchor.</summary>
public sealed class Car : Behaviour
{
    public Transform body = null!;
    public Transform enginePos = null!;
    public Transform carObject = null!;
    public Vector3 rot, rot2;
    public float xRotValue = 6f;
    public CarBombArm? carBombArm;
    public ParticleSystem? accelerationEffect;
    Tween? lowering, raising;

    protected override void Start()
    {
        rot = body.LocalEulerAngles;
        rot2 = rot with { X = rot.X - xRotValue };
    }

    /// <summary>Tilts the body back while the engine revs.</summary>
    public void Acceleration()
    {
        raising?.Kill();
        accelerationEffect?.Play();
        lowering = body.TweenLocalRotate(rot2, 0.33f).SetEase(Ease.OutQuad);
    }

    public void AccelerationCancel()
    {
        lowering?.Kill();
        accelerationEffect?.Stop();
        raising = body.TweenLocalRotate(rot, 0.33f).SetEase(Ease.OutQuad);
    }
}
