using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The bot's boss duels: it plays each at a human rate and, like a person, wins some and loses some.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>Chance that the bot plays a duel well.</summary>
    public float duelSkill = 0.6f;
    int duelSeen = -1;
    bool duelGoingWell;
    /// <summary>
    /// duelTarget is compared with duelTimer in seconds, except while ThrowBombs holds the finger
    /// down, when it is compared with the boss's tapedValue. SwipeConvoy also reads 0 as no delay
    /// drawn yet.
    /// </summary>
    float duelTimer, duelTarget;
    bool duelHolding;
    int swipePhase, swipesDone;
    Vector2 swipeFrom, swipeTo;

    /// <summary>Plays the running duel; true while one runs, so the race's own tapping waits.</summary>
    bool ChallengesStep()
    {
        var cm = ChallengeManager.instance;
        if (cm == null || cm.currentGameIndex < 0 || cm.currentGameIndex >= cm.games.Count)
        {
            if (duelHolding) { Game.Input.SetPointer(DuelPoint, false); duelHolding = false; }
            duelSeen = -1;
            return false;
        }
        if (duelSeen != cm.currentGameIndex)
        {
            duelSeen = cm.currentGameIndex;
            duelGoingWell = Random.Value < duelSkill;
            duelTimer = 0f;
            duelTarget = 0f;
            swipePhase = 0;
            swipesDone = 0;
        }
        if (!cm.challengeStarted)
        {
            if (duelHolding) { Game.Input.SetPointer(DuelPoint, false); duelHolding = false; }
            return true;
        }
        // One who leaves duels alone lets them run out, and does not tap the race meanwhile either.
        if (!playsDuels) return true;
        duelTimer += Time.DeltaTime;
        var game = cm.games[cm.currentGameIndex];
        switch (game.name)
        {
            case "tap_to_gas": TapPedal(game); break;
            case "osu_click_sequence": TapSequence(game); break;
            case "bomb": ThrowBombs(game); break;
            case "zigzag": SwipeConvoy(cm); break;
        }
        return true;
    }

    Vector2 DuelPoint => new(Game.Screen.Width * 0.5f, Game.Screen.Height * 0.55f);

    // Fast players tap six or seven times a second; a tired one under two.
    float TapGap => duelGoingWell ? 0.15f + Random.Value * 0.03f : 0.55f + Random.Value * 0.2f;

    void TapPedal(ChallengeGame game)
    {
        var boss = game.boss?.GetComponent<BossCar1>();
        var pedal = boss?.gasPedal?.GameObject.GetComponentInChildren<Button>(true);
        if (pedal == null || !pedal.IsInteractable() || duelTimer < duelTarget) return;
        pedal.Click();
        duelTarget = duelTimer + TapGap;
    }

    void TapSequence(ChallengeGame game)
    {
        var boss = game.boss?.GetComponent<BossCar2>();
        if (boss == null || duelTimer < duelTarget) return;
        // Clicks the first live button in list order and returns, so one call presses at most one.
        foreach (var group in boss.buttons)
        {
            var b = group.GetComponent<Boss2TapedButton>();
            var button = group.GetComponent<Button>();
            if (b == null || button == null || !b.live || !button.IsInteractable()) continue;
            button.Click();
            // Slow players dawdle over the sequence; quick ones rattle through it.
            duelTarget = duelTimer + (duelGoingWell ? 0.16f + Random.Value * 0.06f : 0.9f + Random.Value * 0.4f);
            return;
        }
    }

    void ThrowBombs(ChallengeGame game)
    {
        var boss = game.boss?.GetComponent<BossCar3>();
        if (boss == null || boss.control || !boss.posCompleted) return;
        if (!duelHolding)
        {
            if (boss.upControl || duelTimer < duelTarget) return;
            Game.Input.SetPointer(DuelPoint, true);
            duelHolding = true;
            // Aim near the middle of the bar, or hold on too long.
            duelTarget = duelGoingWell ? 0.5f + (Random.Value - 0.5f) * 0.16f : 0.93f + Random.Value * 0.1f;
            return;
        }
        // The press is renewed each frame until tapedValue reaches the target: 0.42 to 0.58 in a
        // good duel, 0.93 to 1.03 in a bad one.
        Game.Input.SetPointer(DuelPoint, true);
        if (boss.tapedValue < duelTarget) return;
        Game.Input.SetPointer(DuelPoint, false);
        duelHolding = false;
        // Back to seconds: the next throw waits at least 0.35 to 0.65 s.
        duelTarget = duelTimer + 0.35f + Random.Value * 0.3f;
    }

    void SwipeConvoy(ChallengeManager cm)
    {
        var boss = cm.currentBossCopy?.GetComponent<BossCar4>();
        var swipe = boss?.swipe;
        if (boss == null || swipe == null) return;
        var input = Game.Input;
        switch (swipePhase)
        {
            case 0:
                // A player who loses heart stops after two swipes.
                if (!swipe.swipeActive || (!duelGoingWell && swipesDone >= 2)) return;
                bool right = boss.swipeRight is { ActiveSelf: true }, left = boss.swipeLeft is { ActiveSelf: true };
                if (!right && !left) return;
                // The first sight of a cue only draws a reaction delay of 0.3 to 0.7 s; later
                // calls wait it out.
                if (duelTarget == 0f) { duelTarget = duelTimer + 0.3f + Random.Value * 0.4f; return; }
                if (duelTimer < duelTarget) return;
                // reverseSwipe flips the cue: right shown while it is set gives a swipe from 70%
                // to 30% of the width.
                bool toRight = right != swipe.reverseSwipe;
                float w = Game.Screen.Width, y = Game.Screen.Height * 0.4f;
                swipeFrom = new Vector2(w * (toRight ? 0.3f : 0.7f), y);
                swipeTo = new Vector2(w * (toRight ? 0.7f : 0.3f), y);
                input.SetPointer(swipeFrom, true);
                swipePhase = 1;
                return;
            case 1: case 2: case 3:
                // On a width of 1000, a swipe from 300 to 700 passes 400, 500 and 600 in these
                // three phases.
                input.SetPointer(Vector2.Lerp(swipeFrom, swipeTo, swipePhase / 4f), true);
                swipePhase++;
                return;
            case 4:
                input.SetPointer(swipeTo, false);
                swipePhase = 5;
                return;
            default:
                input.SetPointer(swipeTo, false);
                swipePhase = 0;
                swipesDone++;
                // Makes the next cue draw a fresh delay.
                duelTarget = 0f;
                return;
        }
    }
}
