/*
 * Steps a bare game at a fixed frame rate under a manual clock and checks the label's text and
 * colour, and that the component disables itself when its object has no Text.
 */
namespace Redline.GameTests.Debug;

using Game = Redline.Runtime.Game;

public class FPSGUITextTests
{
    [Theory]
    [InlineData(5, "5.00 FPS", 1f, 0f)]
    [InlineData(20, "20.00 FPS", 1f, 0.92f)]
    [InlineData(60, "60.00 FPS", 0f, 1f)]
    public void TheLabelShowsTheRateWithTwoDecimalsColouredByIt(int rate, string text, float red, float green)
    {
        using var game = new Game(new GameOptions { Clock = new ManualClock() });
        Text label;
        using (game.Enter())
        {
            var go = new GameObject(game, "FPS", ui: true);
            label = go.AddComponent(new Text());
            go.AddComponent(new FPSGUIText());
        }
        game.Step(1f / rate);  // starts the label
        // Emptied so that the text checked below must come from the coming interval. The loop runs
        // rate / 2 + 1 frames, just over half a second: 31 frames or 0.52 s at 60, and 3 frames or
        // 0.6 s at 5.
        label.Value = "";
        // Just over one interval of frames at that rate.
        // A decimal comma culture must not change the label.
        WithCulture.Run("de-DE", () => { for (int i = 0; i < rate / 2 + 1; i++) game.Step(1f / rate); return 0; });
        Assert.Equal(text, label.Value);
        Assert.Equal(red, label.Color.r, 2);
        Assert.Equal(green, label.Color.g, 2);
    }

    [Fact]
    public void WithoutALabelItSwitchesItselfOff()
    {
        using var game = new Game(new GameOptions { Clock = new ManualClock() });
        FPSGUIText fps;
        using (game.Enter()) fps = new GameObject(game, "FPS").AddComponent(new FPSGUIText());
        // The component starts, and looks for its label, on the first step.
        game.Step(0.1f);
        Assert.False(fps.Enabled);
    }
}
