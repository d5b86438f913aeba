using System.Numerics;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// Draws UI canvases: images (colour, sprite icon, rounded corners, horizontal / vertical / radial fills)
/// and labels (styled runs, alignment, wrapping, auto-size), with the alpha of their canvas groups.
/// Text layouts are cached per label and rebuilt only when the label or its rectangle changes.
/// </summary>
public sealed class UiDrawer
{
    readonly FontSet? fonts;
    readonly IconPainter icons = new();
    readonly List<Canvas> canvases = new();
    readonly List<UIDrawItem> items = new();
    readonly Dictionary<Text, CachedLayout> layouts = new();
    readonly List<Text> stale = new();
    int framesSincePrune;

    sealed class CachedLayout
    {
        public readonly TextLayout Layout = new();
        public int Version = -1;
        public UIRect Rect;
    }

    public UiDrawer(FontSet? fonts) { this.fonts = fonts; }

    /// <summary>Screen-space canvases, back to front, over the whole view.</summary>
    public void DrawScreenCanvases(Game game, Painter painter, int viewWidth, int viewHeight)
    {
        game.Events.GetScreenCanvases(canvases);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || c.RenderMode != CanvasRenderMode.ScreenSpace || !c.IsRootCanvas) continue;
            var size = c.Size;
            if (size.X <= 0 || size.Y <= 0) continue;
            DrawCanvas(c, painter, Matrix4x4.CreateScale(viewWidth / size.X, -viewHeight / size.Y, 1f) * Matrix4x4.CreateTranslation(0f, viewHeight, 0f));
        }
        PruneLayouts();
    }

    /// <summary>World-space canvases seen through <paramref name="worldToPixels"/> (world → view pixels times w).</summary>
    public void DrawWorldCanvases(Game game, Painter painter, Matrix4x4 worldToPixels, Vector3 cameraPosition, Vector3 cameraForward)
    {
        var all = game.Events.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled || c.RenderMode != CanvasRenderMode.WorldSpace || !c.IsRootCanvas) continue;
            // Panels behind the camera would project through it.
            if (Vector3.Dot(c.Transform.Position - cameraPosition, cameraForward) <= 0.05f) continue;
            DrawCanvas(c, painter, c.CanvasToWorldMatrix * worldToPixels);
        }
    }

    void DrawCanvas(Canvas canvas, Painter painter, Matrix4x4 canvasToPixels)
    {
        canvas.GetDrawList(items);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var m = item.Matrix;
            painter.Transform = new Matrix4x4(m.M11, m.M12, 0, 0, m.M21, m.M22, 0, 0, 0, 0, 1, 0, m.M31, m.M32, 0, 1) * canvasToPixels;
            switch (item.Graphic)
            {
                case Image image: DrawImage(image, item.Color, painter); break;
                case Text text: DrawText(text, item.Color, painter); break;
            }
        }
    }

    void DrawImage(Image image, Redline.Runtime.Color color, Painter painter)
    {
        var sprite = image.Sprite;
        if (sprite?.Tint is Redline.Runtime.Color t) color *= t;
        if (color.a <= 0f) return;
        var kind = sprite?.Shape == null ? (image.CornerRadius > 0 ? IconKind.Rounded : IconKind.Rect) : icons.Resolve(sprite.Shape);
        var rgba = Painter.ToRaylib(color);
        if (image.Type == ImageType.Filled)
        {
            if (image.FillMethod == FillMethod.Radial360)
            {
                image.GetRadialArc(out float start, out float sweep);
                var r = image.GetDrawRect();
                if (kind == IconKind.Circle) painter.FillSector(r.Center, r.Size * 0.5f, start, sweep, rgba);
                else painter.FillRadial(r, start, sweep, rgba);
                return;
            }
            var filled = image.GetFilledRect();
            if (kind is IconKind.Rect or IconKind.Rounded)
            {
                DrawPlain(painter, filled, image.CornerRadius, rgba);
                return;
            }
            icons.Draw(painter, kind, filled, color, image.CornerRadius, sprite?.Shape);
            return;
        }
        var rect = image.GetDrawRect();
        if (kind == IconKind.Rect && image.CornerRadius <= 0f) painter.FillRect(rect, rgba);
        else if (kind is IconKind.Rect or IconKind.Rounded && image.CornerRadius > 0f) painter.FillRoundedRect(rect, image.CornerRadius, rgba);
        else icons.Draw(painter, kind, rect, color, image.CornerRadius, sprite?.Shape);
    }

    static void DrawPlain(Painter painter, UIRect r, float radius, Raylib_cs.Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (radius > 0f) painter.FillRoundedRect(r, radius, color); else painter.FillRect(r, color);
    }

    void DrawText(Text text, Redline.Runtime.Color color, Painter painter)
    {
        if (fonts == null) return;
        var layout = LayoutOf(text);
        float w = text.OutlineWidth, rimAlpha = 0f;
        if (w > 0f && float.IsFinite(w))
        {
            var rim = text.OutlineColor;
            rimAlpha = RimAlpha(rim.a, color.a);
            if (rimAlpha > 0f) painter.RimColor(new Vector3(Math.Clamp(rim.r, 0f, 1f), Math.Clamp(rim.g, 0f, 1f), Math.Clamp(rim.b, 0f, 1f)));
        }
        DrawGlyphs(layout, text.Runs, color, painter, fonts, rimAlpha > 0f ? w : 0f, rimAlpha);
    }

    /// <summary>
    /// The alpha of a text's rim (and its drop shadow) behind the glyphs: the rim's own alpha as if laid down several
    /// times over (a rim reads as solid dark), times the text's, so fading text is a fainter label, not a dark smudge.
    /// </summary>
    public static float RimAlpha(float rimAlpha, float textAlpha)
    {
        const int Layers = 9;
        float r = Math.Clamp(rimAlpha, 0f, 1f), a = Math.Clamp(textAlpha, 0f, 1f);
        if (!(a > 0f) || !(r > 0f)) return 0f;
        return a * (1f - MathF.Pow(1f - r, Layers));
    }

    /// <summary>Draws laid-out glyphs with each run's colour resolved against <paramref name="color"/>.</summary>
    public static void DrawGlyphs(TextLayout layout, IReadOnlyList<TextRun> runs, Redline.Runtime.Color color, Painter painter, FontSet fonts) =>
        DrawGlyphs(layout, runs, color, painter, fonts, 0f, 0f);

    /// <summary>
    /// As above, each glyph with a rim <paramref name="rimWidth"/> wide (label units) of <paramref name="rimAlpha"/> and its
    /// drop shadow, drawn with the glyph in one quad grown to hold them (the rim's colour is set before).
    /// </summary>
    static void DrawGlyphs(TextLayout layout, IReadOnlyList<TextRun> runs, Redline.Runtime.Color color, Painter painter, FontSet fonts, float rimWidth, float rimAlpha)
    {
        float pixelScale = painter.PixelScale;
        var glyphs = layout.Glyphs;
        var kind = painter.Kind;
        painter.Kind = DrawKind.Text;
        bool rimmed = rimWidth > 0f && rimAlpha > 0f;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var c = (uint)g.Run < (uint)runs.Count ? runs[g.Run].ResolveColor(color) : color;
            if (c.a <= 0f && !rimmed) continue;
            var img = fonts.GetGlyph(g.Codepoint, g.Size * pixelScale);
            float k = g.Size / img.BakeSize;
            float lineTop = g.Baseline + fonts.Ascent * g.Size;
            float left = g.X + img.OffsetX * k, top = lineTop - img.OffsetY * k;
            var src = img.Source;
            if (src.Width <= 0 || src.Height <= 0) continue;
            // Texels the quad reaches past the glyph: the rim on every side, its shadow below.
            float rim = 0f, side = 0f, below = 0f;
            if (rimmed)
            {
                rim = MathF.Min(rimWidth / k, FontBake.MaxRimEm * img.BakeSize);
                side = rim + 1.5f;
                below = FontBake.ShadowDrop * rim + 1.5f;
            }
            float x0 = left - side * k, x1 = left + (src.Width + side) * k;
            float y1 = top + side * k, y0 = top - (src.Height + below) * k;
            var uv0 = new Vector2((src.X - side) / img.TextureWidth, (src.Y - side) / img.TextureHeight);
            var uv1 = new Vector2((src.X + src.Width + side) / img.TextureWidth, (src.Y + src.Height + below) / img.TextureHeight);
            var normal = new Vector3(rimmed ? rimAlpha : 0f, rim, 1f);
            painter.TexturedQuad(img.TextureId, new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0), uv0, uv1, Painter.ToRaylib(c), normal);
        }
        painter.Kind = kind;
    }

    TextLayout LayoutOf(Text text)
    {
        if (!layouts.TryGetValue(text, out var cached))
        {
            cached = new CachedLayout();
            layouts[text] = cached;
        }
        var rect = text.RectTransform.Rect;
        if (cached.Version != text.Version || cached.Rect != rect)
        {
            cached.Layout.Build(text.Runs, text.FontSize, rect, text.Alignment, text.Wrap, text.LineSpacing, text.AutoSize, text.MinFontSize, fonts!);
            cached.Version = text.Version;
            cached.Rect = rect;
        }
        return cached.Layout;
    }

    /// <summary>Forgets the layouts of destroyed labels now and then.</summary>
    void PruneLayouts()
    {
        if (++framesSincePrune < 600) return;
        framesSincePrune = 0;
        stale.Clear();
        foreach (var key in layouts.Keys) if (key.Destroyed) stale.Add(key);
        for (int i = 0; i < stale.Count; i++) layouts.Remove(stale[i]);
        stale.Clear();
    }
}
