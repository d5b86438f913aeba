using System.Numerics;

namespace Redline.Runtime;

/// <summary>What a <see cref="TweenAnimation"/> animates.</summary>
public enum TweenAnimationKind
{
    /// <summary>The local position.</summary>
    LocalMove,
    /// <summary>The local scale.</summary>
    Scale,
    /// <summary>The local rotation, as Euler degrees.</summary>
    Rotate,
    /// <summary>A float (the x of From / To) handed to <see cref="TweenAnimation.OnValue"/>.</summary>
    Float,
}

/// <summary>
/// A tween set up on an object in the scene: it plays when the object is enabled (if asked) and
/// <see cref="Restart"/> rewinds it and plays it again, as pools do when they hand an object out.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    Tween? tween;
    Vector3 rest;
    bool hasRest;

    public TweenAnimationKind Kind { get; set; } = TweenAnimationKind.LocalMove;
    /// <summary>Start value when <see cref="UseFrom"/> is set; otherwise the value the object had when it first played.</summary>
    public Vector3 From { get; set; }
    /// <summary>End value (added to the start when <see cref="Relative"/>).</summary>
    public Vector3 To { get; set; }
    public bool UseFrom { get; set; }
    public bool Relative { get; set; }
    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.OutQuad;
    /// <summary>Number of loops; −1 forever.</summary>
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; } = LoopType.Restart;
    public bool PlayOnEnable { get; set; } = true;
    public bool Unscaled { get; set; }
    /// <summary>Id given to the tween, for kill-by-id; null for none.</summary>
    public object? Id { get; set; }
    /// <summary>Receives the value of a <see cref="TweenAnimationKind.Float"/> animation.</summary>
    public Action<float>? OnValue { get; set; }
    /// <summary>Called when the animation completes.</summary>
    public Action? OnCompleted { get; set; }

    /// <summary>The running tween, or null.</summary>
    public Tween? Tween => tween is { IsActive: true } ? tween : null;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Restart();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Plays: resumes a paused animation, or starts it when none runs.</summary>
    public void Play()
    {
        if (tween is { IsActive: true }) tween.Play();
        else Restart();
    }

    public void Pause() => tween?.Pause();

    /// <summary>Rewinds to the start value and plays from the beginning (with the delay).</summary>
    public void Restart()
    {
        Stop();
        if (!IsAttached || Destroyed) return;
        if (!hasRest)
        {
            rest = Read();
            hasRest = true;
        }
        Vector3 start = UseFrom ? From : rest;
        Write(start);
        var tr = Transform;
        // Relative rotations add the angles as given, so a relative 360 spins a full turn.
        tween = Kind switch
        {
            TweenAnimationKind.LocalMove => tr.TweenLocalMove(To, Duration),
            TweenAnimationKind.Scale => tr.TweenScale(To, Duration),
            TweenAnimationKind.Rotate => tr.TweenLocalRotate(To, Duration),
            _ => Game.Tweens.Value(start.X, To.X, Duration, OnFloat).SetTarget(this),
        };
        tween.SetRelative(Relative).SetEase(Ease).SetDelay(Delay).SetLoops(Loops, LoopType).SetUpdate(Unscaled).OnComplete(OnCompleted);
        if (Id != null) tween.SetId(Id);
    }

    /// <summary>Stops the animation where it is (no completion).</summary>
    public void Stop()
    {
        tween?.Kill();
        tween = null;
    }

    void OnFloat(float v) => OnValue?.Invoke(v);

    Vector3 Read() => Kind switch
    {
        TweenAnimationKind.LocalMove => Transform.LocalPosition,
        TweenAnimationKind.Scale => Transform.LocalScale,
        TweenAnimationKind.Rotate => Transform.LocalEulerAngles,
        _ => From,
    };

    void Write(Vector3 v)
    {
        switch (Kind)
        {
            case TweenAnimationKind.LocalMove: Transform.LocalPosition = v; break;
            case TweenAnimationKind.Scale: Transform.LocalScale = v; break;
            case TweenAnimationKind.Rotate: Transform.LocalEulerAngles = v; break;
            default: OnValue?.Invoke(v.X); break;
        }
    }
}
