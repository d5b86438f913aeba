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
