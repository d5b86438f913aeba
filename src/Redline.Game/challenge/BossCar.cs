using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// What every boss game gives the challenge manager. Showing the boss's object starts its game; the
/// manager decides the winner and tells the boss, which plays its side of the outcome.
/// </summary>
public abstract class BossCar : Behaviour
{
    /// <summary>The game's name in events.</summary>
    public abstract string GameName { get; }

    /// <summary>A boss that judges the outcome by its own rule pays the reward and reports its loss itself.</summary>
    public virtual bool DecidesOnItsOwn => false;

    /// <summary>The manager's decision: the player's car level with or ahead of the boss, or not.</summary>
    public virtual void Decide(bool playerAhead)
    {
        if (playerAhead) PlayerWin();
        else BossWin();
    }

    public abstract void PlayerWin();
    public abstract void BossWin();

    /// <summary>The challenge is over and the HUD comes back: put away what the game added to the player's car.</summary>
    public virtual void ChallengeEnded() { }

    /// <summary>Sets a control's interactivity at once and fades it in or out over 1 s.</summary>
    public void CanvasGroupOpr(CanvasGroup? group, bool show)
    {
        if (group == null) return;
        group.Interactable = show;
        group.BlocksRaycasts = show;
        group.TweenFade(show ? 1f : 0f, 1f);
    }

    // ---- the chasing bosses' lead (tap to gas, click sequence, bomb; the zigzag boss moves by its own steps) ----

    public Rigidbody rb = null!;
    /// <summary>The boss's speed over the player's engine speed once it holds its lead.</summary>
    public float multiplier = 1f;
    /// <summary>Still catching up; dropped for good the first time the boss holds its lead.</summary>
    public bool control;
    public GameObject? bossDedector;

    /// <summary>
    /// One physics step of the chase: until the boss is <paramref name="lead"/> ahead of the player's car it drives
    /// at <paramref name="catchUp"/> × the engine's speed; from then on, for good, at <see cref="multiplier"/> ×
    /// the engine's speed with its detector on. Returns whether it is past the catching up.
    /// </summary>
    protected bool FollowLead(float lead, float catchUp)
    {
        var car = CarManager.instance;
        float ahead = car != null ? Transform.Position.Z - car.Transform.Position.Z : 0f;
        if (ahead >= lead || !control)
        {
            control = false;
            bossDedector?.SetActive(true);
            rb.Velocity = new Vector3(0f, 0f, EngineSpeed * multiplier);
            return true;
        }
        rb.Velocity = new Vector3(0f, 0f, EngineSpeed * catchUp);
        return false;
    }

    protected static PistonsControl? Engine => PistonsControl.instance;
    protected static float EngineSpeed => PistonsControl.instance?.animatorSpeed ?? 0f;

    /// <summary>Places the boss at the spawner's back point, behind the player.</summary>
    protected void PlaceAtBackSpawnPoint()
    {
        var back = OpponentCars.instance?.backSpawnPoint;
        if (back != null) Transform.Position = back.Position;
    }
}
