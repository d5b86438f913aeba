using System.Numerics;
using Redline.Runtime;

namespace Redline.Desktop.Tests.Host;

/// <summary>Edges the window reports across the polls of one frame, as the game then sees them.</summary>
public class InputBridgeTests
{
    static InputState Deliver(EdgeCollector edges, bool held, InputState? input = null)
    {
        input ??= new InputState();
        edges.Deliver(input, new Vector2(10, 10), held);
        return input;
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_in_one_frame_arrives_as_both_edges()
    {
        var edges = new EdgeCollector();
        edges.Pointer(down: true, up: false);   // one poll while the frame waits
        edges.Pointer(down: false, up: true);   // the next poll
        var input = Deliver(edges, held: false);

        Assert.Equal((true, true, false), (input.PointerDown, input.PointerUp, input.PointerHeld));
        Deliver(edges, held: false, input);
        Assert.Equal((false, false), (input.PointerDown, input.PointerUp));
    }

    [Fact]
    public void A_release_of_a_press_seen_in_an_earlier_frame_is_only_a_release()
    {
        var edges = new EdgeCollector();
        var input = new InputState();
        edges.Pointer(down: true, up: false);
        Deliver(edges, held: true, input);
        edges.Pointer(down: false, up: true);
        Deliver(edges, held: false, input);

        Assert.Equal((false, true, false), (input.PointerDown, input.PointerUp, input.PointerHeld));
    }

    [Theory]
    [InlineData(true, true, false, true, true)]    // tapped within the frame (the key queue has it, it is up again)
    [InlineData(true, false, true, true, false)]   // pressed and still held
    [InlineData(false, false, false, false, false)]
    public void Keys_pressed_within_a_frame_are_not_lost(bool down, bool up, bool held, bool seenDown, bool seenUp)
    {
        var edges = new EdgeCollector();
        edges.Key(Key.F11, down, up);
        edges.Held(Key.F11, held);
        var input = Deliver(edges, held: false);
        Assert.Equal((seenDown, seenUp, held), (input.GetKeyDown(Key.F11), input.GetKeyUp(Key.F11), input.GetKey(Key.F11)));
    }
}

/// <summary>Device presses matched with the window's: what is left over after the wait is a click the window lost.</summary>
public class LostClicksTests
{
    // Each step is one poll: (milliseconds, device presses, window saw a press).
    [Theory]
    [InlineData("0,1,1 1,0,0 2,0,0 30,0,0", 0)]            // both reports in one poll
    [InlineData("0,1,0 1,0,1 2,0,0 30,0,0", 0)]            // the window's report one poll later
    [InlineData("0,0,1 1,1,0 2,0,0 30,0,0", 0)]            // the device's report one poll later
    [InlineData("0,1,0 1,0,0 2,0,0 30,0,0", 1)]            // press and release in one poll: the window saw nothing
    [InlineData("0,2,1 1,0,0 2,0,0 30,0,0", 1)]            // a held press and a quick one
    [InlineData("0,0,1 1,0,0 2,0,0 30,0,0 31,1,0 32,0,0 33,0,0 60,0,0", 1)]   // a window press never matched is not owed later
    [InlineData("0,1,0 1,0,0 2,0,0 5,0,0", 0)]             // not yet: a few polls but too little time
    [InlineData("0,1,0 30,0,0 60,0,0", 0)]                 // not yet: time passed but too few polls
    public void A_device_press_the_window_never_matched_is_found_once_after_the_wait(string steps, int lost)
    {
        var finder = new LostClicks();
        int found = 0;
        foreach (var step in steps.Split(' '))
        {
            var f = step.Split(',');
            found += finder.Poll(int.Parse(f[0]) / 1000.0, int.Parse(f[1]), f[2] == "1");
        }
        Assert.Equal(lost, found);
    }
}

/// <summary>The pad through the bridge: simulated button states, read after each poll as the window's are.</summary>
public class GamepadBridgeTests
{
    sealed class FakePad : IGamepad
    {
        public readonly HashSet<PadButton> Down = new();
        public bool IsDown(PadButton button) => Down.Contains(button);
    }

    static readonly Letterbox View = new(0, 0, 540, 960);

    [Fact]
    public void A_press_and_release_between_two_frames_reach_the_game_as_one_press()
    {
        var pad = new FakePad();
        var bridge = new InputBridge(pad: pad);
        var input = new InputState();

        pad.Down.Add(PadButton.X);
        bridge.SamplePad();          // a poll while the frame waits sees it down
        pad.Down.Clear();
        bridge.SamplePad();          // the next poll sees it up again
        bridge.Edges.Deliver(input, Vector2.Zero, false);
        Assert.Equal((true, true, false), (input.GetPadButtonDown(PadButton.X), input.GetPadButtonUp(PadButton.X), input.GetPadButton(PadButton.X)));

        bridge.SamplePad();
        bridge.Edges.Deliver(input, Vector2.Zero, false);
        Assert.False(input.GetPadButtonDown(PadButton.X) || input.GetPadButtonUp(PadButton.X));
    }

    [Fact]
    public void A_held_button_goes_down_once_stays_held_and_comes_up_once()
    {
        var pad = new FakePad();
        var bridge = new InputBridge(pad: pad);
        var input = new InputState();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        void Frame() { bridge.SamplePad(); bridge.Edges.Deliver(input, Vector2.Zero, false); seen.Add((input.GetPadButtonDown(PadButton.B), input.GetPadButton(PadButton.B), input.GetPadButtonUp(PadButton.B))); }

        pad.Down.Add(PadButton.B);
        Frame(); Frame(); Frame();
        pad.Down.Clear();
        Frame(); Frame();

        Assert.Equal([(true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    /// <summary>The real game fed by the bridge: X adds a piston, the shoulder buys speed, as the buttons do.</summary>
    [Fact]
    public void Simulated_pad_presses_buy_in_the_real_game_as_its_buttons_do()
    {
        using var dir = new Support.TempFolder();
        var options = HostOptions.Parse(["--data-dir", dir.Path, "--seed", "7"], out _)!;
        var clock = new ManualClock(new DateTime(2027, 1, 2, 12, 0, 0));
        using var session = GameSession.Start(options, ContentCatalog.Find("redline")!, clock);
        var game = session.Game;
        using (game.Enter()) game.Prefs.SetLong("totalDiamond", 1_000_000L);
        var pad = new FakePad();
        var bridge = new InputBridge(pad: pad);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                bridge.SamplePad();
                bridge.Edges.Deliver(game.Input, new Vector2(270, 480), false);
                clock.Advance(1f / 60f);
                game.Frame(1f / 60f);
            }
        }
        void Press(PadButton b) { pad.Down.Add(b); Frames(1); pad.Down.Remove(b); Frames(1); }

        Frames(180);                  // the splash, then the race scene's start screen
        Press(PadButton.A);           // A taps the road: the level starts
        Frames(30);
        Press(PadButton.X);
        Press(PadButton.LeftShoulder);
        Frames(2);

        using (game.Enter())
        {
            Assert.Equal(1, game.Prefs.GetInt("AddButtonCount"));
            Assert.Equal(1, game.Prefs.GetInt("SpeedLevel"));
        }
    }
}
