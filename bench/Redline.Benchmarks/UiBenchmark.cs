/*
 * Measures a user-interface frame on a canvas with six rows of five labelled buttons. Setup builds
 * the tree once; the timed call then moves the pointer, sets the label texts, steps the game and
 * collects the draw list. The frame counter and the item list live outside the call, so the drag
 * continues through the warm-up into the timed frames and the list is reused.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline.Benchmarks;

/// <summary>A HUD-sized canvas: pointer routing while dragging across buttons, plus the draw walk, per frame.</summary>
public sealed class UiBenchmark : IBenchmark
{
    public string Name => "ui";

    public void Run(TextWriter output)
    {
        var game = new Game(new GameOptions { Clock = new ManualClock(), Seed = 1 });
        var canvas = new GameObject(game, "Canvas", ui: true).AddComponent(new Canvas());
        var labels = new List<Text>();
        for (int row = 0; row < 6; row++)
        {
            var group = new GameObject(game, "Row" + row, ui: true, parent: canvas.Transform);
            group.AddComponent(new CanvasGroup { Alpha = 0.9f });
            var grt = (RectTransform)group.Transform;
            // The anchors divide the canvas height into six equal bands: row 2 spans one third to
            // one half. A size delta of zero then adds nothing to the band.
            grt.SetAnchors(new Vector2(0, row / 6f), new Vector2(1, (row + 1) / 6f));
            grt.SizeDelta = Vector2.Zero;
            for (int col = 0; col < 5; col++)
            {
                var b = new GameObject(game, $"Button{row}.{col}", ui: true, parent: group.Transform);
                var rt = (RectTransform)b.Transform;
                rt.SetAnchors(new Vector2(col / 5f, 0.1f), new Vector2((col + 1) / 5f, 0.9f));
                // The negative width takes 10 off the column's fifth, which leaves a gap between
                // neighbouring buttons.
                rt.SizeDelta = new Vector2(-10, 0);
                b.AddComponent(new Image { CornerRadius = 12 });
                b.AddComponent(new Button()).OnClick.AddListener(static () => { });
                var label = new GameObject(game, "Label", ui: true, parent: b.Transform);
                ((RectTransform)label.Transform).Stretch(8);
                // Labels are not raycast targets, so a pointer over the text is left to the button
                // below.
                labels.Add(label.AddComponent(new Text { Value = "$ 1.00K <size=50%>/km</size>", RaycastTarget = false }));
            }
        }
        var items = new List<UIDrawItem>();
        int frame = 0;
        game.Input.SetPointer(new Vector2(10, 10), true);

        Measure.PerCall(output, "frame (drag across 30 buttons) + draw list", 600, 6000, () =>
        {
            frame++;
            // The pointer strides 7 across and 13 along, wrapping at 1080 and 1920: frame 200
            // gives x 320, y 680.
            float x = frame * 7 % 1080, y = frame * 13 % 1920;
            // The pointer is up on every 120th frame and down otherwise, so presses and releases
            // are part of the load.
            game.Input.SetPointer(new Vector2(x, y), frame % 120 != 0);
            // The text equals what the label already holds, so this measures setting an unchanged
            // value.
            for (int i = 0; i < labels.Count; i++) labels[i].SetText("$ 1.00K <size=50%>/km</size>");
            game.Step(1f / 60f);
            canvas.GetDrawList(items);
        });
        output.WriteLine($"draw items: {items.Count}");
    }
}
