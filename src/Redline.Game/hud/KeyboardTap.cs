using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// On a keyboard, Space is a tap on the race screen: it starts the level on the start screen and revs the
/// engine during the race, but only where a finger in the middle of the screen would reach the tap area
/// (an open panel takes the tap instead).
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
        var gm = GameManager.Instance;
        // The start screen takes a touch anywhere, and so takes the key.
        if (gm != null && gm.gameState == GameState.NotStarted) UIManager.Instance?.PlayArea();
        else if (ReachesTapArea()) tapButton.Click();
    }

    bool ReachesTapArea()
    {
        hits.Clear();
        Game.Events.RaycastUI(new Vector2(Game.Screen.Width * 0.5f, Game.Screen.Height * 0.5f), hits);
        if (hits.Count == 0) return false;
        var t = hits[0].Transform;
        return t == tapButton!.Transform || t.IsChildOf(tapButton.Transform);
    }
}
