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
        var runs = text.Runs;
        float w = text.OutlineWidth;
        if (w > 0f && float.IsFinite(w))
        {
            var rim = text.OutlineColor;
            rim = rim with { a = RimCopyAlpha(rim.a, color.a) };
            if (rim.a > 0f)
            {
                // A shadow a little below, then the rim in eight directions; the glyphs go on top.
                DrawGlyphs(layout, runs, rim, painter, fonts, new Vector2(0f, -1.6f * w), rim);
                for (int i = 0; i < RimDirections.Length; i++) DrawGlyphs(layout, runs, rim, painter, fonts, RimDirections[i] * w, rim);
            }
        }
        DrawGlyphs(layout, runs, color, painter, fonts);
    }

    /// <summary>
    /// The alpha of each of the rim's nine copies (shadow and eight directions). Where they overlap, behind the
    /// glyphs, copies at the plain faded alpha would stack up to nearly solid dark, so fading text would turn
    /// into a dark smudge; this alpha makes the stack fade with the text, and is the rim's own at full opacity.
    /// </summary>
    public static float RimCopyAlpha(float rimAlpha, float textAlpha)
    {
        const int Copies = 9;
        float r = Math.Clamp(rimAlpha, 0f, 1f), a = Math.Clamp(textAlpha, 0f, 1f);
        if (!(a > 0f) || !(r > 0f)) return 0f;
        if (a >= 1f) return r;
        float full = 1f - MathF.Pow(1f - r, Copies);
        return 1f - MathF.Pow(1f - a * full, 1f / Copies);
    }

    static readonly Vector2[] RimDirections =
        [new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f), new(0.71f, 0.71f), new(-0.71f, 0.71f), new(0.71f, -0.71f), new(-0.71f, -0.71f)];

    /// <summary>Draws laid-out glyphs with each run's colour resolved against <paramref name="color"/>.</summary>
    public static void DrawGlyphs(TextLayout layout, IReadOnlyList<TextRun> runs, Redline.Runtime.Color color, Painter painter, FontSet fonts) =>
        DrawGlyphs(layout, runs, color, painter, fonts, Vector2.Zero, null);

    /// <summary>As above, shifted by <paramref name="offset"/>; with <paramref name="only"/> every run takes that one colour (a rim or shadow).</summary>
    static void DrawGlyphs(TextLayout layout, IReadOnlyList<TextRun> runs, Redline.Runtime.Color color, Painter painter, FontSet fonts, Vector2 offset, Redline.Runtime.Color? only)
    {
        float pixelScale = painter.PixelScale;
        var glyphs = layout.Glyphs;
        var kind = painter.Kind;
        painter.Kind = DrawKind.Text;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var c = only ?? ((uint)g.Run < (uint)runs.Count ? runs[g.Run].ResolveColor(color) : color);
            if (c.a <= 0f) continue;
            var img = fonts.GetGlyph(g.Codepoint, g.Size * pixelScale);
            float k = g.Size / img.BakeSize;
            float lineTop = g.Baseline + fonts.Ascent * g.Size;
            float left = g.X + img.OffsetX * k + offset.X, top = lineTop - img.OffsetY * k + offset.Y;
            float w = img.Source.Width * k, h = img.Source.Height * k;
            var uv0 = new Vector2(img.Source.X / img.TextureWidth, img.Source.Y / img.TextureHeight);
            var uv1 = new Vector2((img.Source.X + img.Source.Width) / img.TextureWidth, (img.Source.Y + img.Source.Height) / img.TextureHeight);
            painter.TexturedQuad(img.TextureId, new Vector2(left, top - h), new Vector2(left, top), new Vector2(left + w, top), new Vector2(left + w, top - h), uv0, uv1, Painter.ToRaylib(c));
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
