using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// On a keyboard, Space is a tap on the screen shown: in the race it starts the level on the start screen and revs
/// the engine during the race, in the workshop it speeds the gears up, but only where a finger in the middle of the
/// screen would reach the play area (an open panel takes the tap instead).
/// </summary>
public sealed class KeyboardTap : Behaviour
{
    public Button? tapButton;
    readonly List<GameObject> hits = new();

    protected override void Update()
    {
        if (Game.Input.GetKeyDown(Key.Space)) Tap();
    }

    /// <summary>A tap in the middle of the race screen (the pad's A takes it too, when no panel is open).</summary>
    public void Tap()
    {
        if (tapButton == null) return;
        if (!GameChangeController.IsRaceShown)
        {
            // The board is not a widget: nothing of the interface may lie where the finger would land.
            if (HitsInTheMiddle() == 0) GearManager.instance?.BoardTapped();
            return;
        }
        if (!ReachesTapArea()) return;
        var gm = GameManager.Instance;
        // On the start screen the touch on the play area starts the level.
        if (gm != null && gm.gameState == GameState.NotStarted) UIManager.Instance?.PlayArea();
        else tapButton.Click();
    }

    int HitsInTheMiddle()
    {
        hits.Clear();
        Game.Events.RaycastUI(new Vector2(Game.Screen.Width * 0.5f, Game.Screen.Height * 0.5f), hits);
        return hits.Count;
    }

    bool ReachesTapArea()
    {
        if (HitsInTheMiddle() == 0) return false;
        var t = hits[0].Transform;
        return t == tapButton!.Transform || t.IsChildOf(tapButton.Transform);
    }
}
