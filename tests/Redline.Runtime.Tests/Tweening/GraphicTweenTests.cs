/*
 * Puts the tween shortcuts of canvas group, text, image and camera through the same two checks.
 * Pick builds an object for a case name and returns closures that read, write and tween one value,
 * so the test bodies need not know which component they drive. The names come from Shortcuts, and
 * each needs a matching case in Pick.
 */
namespace Redline.Runtime.Tests.Tweening;

public class GraphicTweenTests
{
    // Each shortcut: set its start, tween towards 0.2 (or the colour's alpha 0.2) over 1 s linearly, read it back.
    public static TheoryData<string> Shortcuts => new() { "group fade", "graphic fade", "colour", "fill", "field of view" };

    static (Func<float> read, Action<float> write, Func<float, float, Tween> tween, GameObject owner) Pick(Game g, string name)
    {
        var go = new GameObject(g, "widget", ui: true);
        switch (name)
        {
            case "group fade":
                var cg = go.AddComponent(new CanvasGroup());
                return (() => cg.Alpha, v => cg.Alpha = v, (end, d) => cg.TweenFade(end, d), go);
            case "graphic fade":
                var text = go.AddComponent(new Text { Color = new Color(0.3f, 0.6f, 0.9f, 1f) });
                return (() => text.Color.a, v => text.Color = text.Color.WithAlpha(v), (end, d) => text.TweenFade(end, d), go);
            case "colour":
                var img = go.AddComponent(new Image());
                return (() => img.Color.a, v => img.Color = new Color(1f, 1f, 1f, v), (end, d) => img.TweenColor(new Color(1f, 1f, 1f, end), d), go);
            case "fill":
                var bar = go.AddComponent(new Image { Type = ImageType.Filled });
                return (() => bar.FillAmount, v => bar.FillAmount = v, (end, d) => bar.TweenFill(end, d), go);
            // A name without a case of its own lands here. The field of view is divided by 100
            // when read and multiplied by 100 when written, so the shared values 0.2 and 1 mean 20
            // and 100.
            default:
                var cam = go.AddComponent(new Camera());
                return (() => cam.FieldOfView / 100f, v => cam.FieldOfView = v * 100f, (end, d) => cam.TweenFieldOfView(end * 100f, d), go);
        }
    }

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void TheShortcutStartsFromTheValueAtItsFirstUpdateAndLandsOnTheEnd(string name)
    {
        var g = new Game();
        var (read, write, tween, _) = Pick(g, name);
        write(0.6f);
        tween(0.2f, 1f).SetEase(Ease.Linear);
        write(1f); // changed after the tween was made: this is where it starts
        Frames.Advance(g, 0.5f);
        // Halfway from 1 to 0.2 is 0.6. Had the tween kept the 0.6 it saw when it was made, this
        // would read 0.4.
        Assert.Equal(0.6f, read(), 3);
        Frames.Advance(g, 0.5f);
        Assert.Equal(0.2f, read(), 4);
    }

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void DestroyingTheObjectKillsItsTweenSilently(string name)
    {
        var g = new Game();
        var (_, write, tween, owner) = Pick(g, name);
        write(1f);
        bool completed = false;
        var t = tween(0f, 1f).OnComplete(() => completed = true);
        Frames.Advance(g, 0.25f);
        Assert.True(t.IsActive);
        g.Destroy(owner);
        // Longer than the 0.75 s the tween had left, so a surviving tween would have completed
        // here.
        Frames.Advance(g, 1f);
        Assert.False(completed);
        Assert.False(t.IsActive);
    }
}
