using System.Numerics;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// A check of the text drawer: rows of white letters on a grey card, their rims in two colours taken in turn (red,
/// blue, red, blue), all in one frame. Each row's rim must come out in its own colour, the letters white.
/// </summary>
public sealed class RimColoursContent : IGameContent
{
    public const string ContentName = "rim-colours";
    public string Name => ContentName;

    public static readonly Color Red = new(0.9f, 0.1f, 0.1f, 1f), Blue = new(0.1f, 0.2f, 0.95f, 1f);
    public const int Rows = 4;

    public void Install(Game game, LaunchOptions options)
    {
        game.Application.TargetFrameRate = 60;
        int index = game.Scenes.Register("Rim colours", static g =>
        {
            var canvasGo = new GameObject(g, "Canvas", ui: true);
            canvasGo.AddComponent(new Canvas { ReferenceResolution = new Vector2(540, 960) });
            var card = new GameObject(g, "Card", ui: true, parent: canvasGo.Transform);
            var cardRect = (RectTransform)card.Transform;
            cardRect.AnchorMin = Vector2.Zero; cardRect.AnchorMax = Vector2.One; cardRect.SizeDelta = Vector2.Zero;
            card.AddComponent(new Image { Color = new Color(0.5f, 0.5f, 0.5f, 1f) });
            for (int row = 0; row < Rows; row++)
            {
                var go = new GameObject(g, "Row " + row, ui: true, parent: canvasGo.Transform);
                var rt = (RectTransform)go.Transform;
                rt.SizeDelta = new Vector2(500, 200);
                // Rows from the top down, a quarter of the canvas each.
                rt.AnchoredPosition = new Vector2(0, 360 - row * 240);
                go.AddComponent(new Text
                {
                    Value = "HHHH", FontSize = 150, Color = new Color(1f, 1f, 1f, 1f),
                    OutlineWidth = 9, OutlineColor = row % 2 == 0 ? Red : Blue,
                });
            }
        });
        game.Scenes.LoadNow(index);
    }
}
