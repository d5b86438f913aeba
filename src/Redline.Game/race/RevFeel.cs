using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// Makes revving visible on the player's car: while the engine revs the exhaust sparks come faster and
/// bigger with the speed, and the body trembles a little. Looks only.
/// </summary>
public sealed class RevFeel : Behaviour
{
    public Car? car;
    /// <summary>The shown speed at which the sparks and the tremble are at their strongest.</summary>
    public float fullAt = 1500f;
    public float minRate = 24f, maxRate = 110f;
    public float minSize = 0.12f, maxSize = 0.5f;
    /// <summary>The tremble's size in world units at full revs.</summary>
    public float tremble = 0.045f;

    Vector3 rest;
    bool restKnown, trembling;
    float phase;

    protected override void LateUpdate()
    {
        var fx = car?.accelerationEffect;
        var model = car?.carObject;
        if (fx == null || model == null) return;
        if (!restKnown) { rest = model.LocalPosition; restKnown = true; }
        float revs = Mathf.Clamp01((CarManager.instance?.speedCal ?? 0) / fullAt);
        if (fx.IsEmitting)
        {
            fx.EmissionRate = minRate + (maxRate - minRate) * revs;
            float size = minSize + (maxSize - minSize) * revs;
            fx.StartSize = new FloatRange(size * 0.5f, size);
            phase += Time.DeltaTime * 55f;
            float a = tremble * (0.35f + 0.65f * revs);
            model.LocalPosition = rest + new Vector3(a * MathF.Sin(phase * 1.3f) * 0.5f, a * MathF.Sin(phase), 0f);
            trembling = true;
        }
        else if (trembling)
        {
            model.LocalPosition = rest;
            trembling = false;
        }
    }
}
