/*
 * Turns a sprite's shape name into an icon and paints it from filled polygons, arcs and strokes.
 * Resolve picks the kind, and Draw takes that kind together with the same name, because piston
 * metals and country flags are told apart by the name only while drawing. Draw stores the painter,
 * name, tint and centred square in fields that the icon methods and their helpers read, so one
 * instance handles one Draw at a time. Later shapes cover earlier ones, which makes the order of
 * calls part of the picture. FlagDesign parses flag names, and the painter caches its results.
 */
using System.Numerics;
using Redline.Runtime;
using RColor = Raylib_cs.Color;

namespace Redline.Desktop;

/// <summary>The icons the drawer knows by shape name (see README, "Icons"); anything else is a plain rounded shape.</summary>
public enum IconKind
{
    /// <summary>
    /// Rounded comes first, so a default value of this enum is the same plain shape that Resolve
    /// falls back to.
    /// </summary>
    Rounded, Rect, Circle, Coin, Diamond, Gear, Settings, Hand, Lock, Play, Ad, Star, Vibration, VibrationOff,
    SoundOn, SoundOff, Car, Nitro, Happy, Sad, ArrowRight, ArrowLeft, ArrowUp, ArrowDown, Close, Check, Plus,
    Piston, Gauge, Flag, CountryFlag, Ring,
}

/// <summary>
/// Draws a sprite's icon from shapes into its rectangle. Icons keep their proportions (drawn in the
/// largest centred square) except the plain shapes, which fill the rectangle. Each icon has its own
/// colours, multiplied by the image's colour.
/// </summary>
public sealed class IconPainter
{
    /// <summary>
    /// Several names may share a kind. The piston names all give Piston, and the metal is read from
    /// the name later. Country flags have no entry here, since their names carry their own colours.
    /// </summary>
    readonly Dictionary<string, IconKind> byName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["rounded"] = IconKind.Rounded, ["panel"] = IconKind.Rounded, ["button"] = IconKind.Rounded,
        ["rect"] = IconKind.Rect, ["square"] = IconKind.Rect, ["white"] = IconKind.Rect,
        ["circle"] = IconKind.Circle, ["dot"] = IconKind.Circle,
        ["ring"] = IconKind.Ring,
        ["coin"] = IconKind.Coin, ["money"] = IconKind.Coin,
        ["diamond"] = IconKind.Diamond, ["gem"] = IconKind.Diamond,
        ["gear"] = IconKind.Gear,
        ["settings"] = IconKind.Settings, ["cog"] = IconKind.Settings,
        ["hand"] = IconKind.Hand, ["pointer"] = IconKind.Hand,
        ["lock"] = IconKind.Lock,
        ["play"] = IconKind.Play,
        ["ad"] = IconKind.Ad, ["video"] = IconKind.Ad,
        ["star"] = IconKind.Star,
        ["vibration"] = IconKind.Vibration, ["vibration_on"] = IconKind.Vibration, ["haptic_on"] = IconKind.Vibration,
        ["vibration_off"] = IconKind.VibrationOff, ["haptic_off"] = IconKind.VibrationOff,
        ["sound"] = IconKind.SoundOn, ["sound_on"] = IconKind.SoundOn,
        ["sound_off"] = IconKind.SoundOff, ["mute"] = IconKind.SoundOff,
        ["car"] = IconKind.Car,
        ["nitro"] = IconKind.Nitro, ["flame"] = IconKind.Nitro, ["fire"] = IconKind.Nitro,
        ["happy"] = IconKind.Happy, ["smile"] = IconKind.Happy,
        ["sad"] = IconKind.Sad,
        ["arrow"] = IconKind.ArrowRight, ["arrow_right"] = IconKind.ArrowRight, ["arrow_left"] = IconKind.ArrowLeft,
        ["arrow_up"] = IconKind.ArrowUp, ["arrow_down"] = IconKind.ArrowDown,
        ["close"] = IconKind.Close, ["cross"] = IconKind.Close,
        ["check"] = IconKind.Check, ["tick"] = IconKind.Check,
        ["plus"] = IconKind.Plus, ["add"] = IconKind.Plus,
        ["piston"] = IconKind.Piston, ["piston_silver"] = IconKind.Piston, ["piston_gold"] = IconKind.Piston, ["piston_diamond"] = IconKind.Piston,
        ["gauge"] = IconKind.Gauge, ["speed"] = IconKind.Gauge, ["speedometer"] = IconKind.Gauge,
        ["flag"] = IconKind.Flag, ["finish"] = IconKind.Flag,
    };

    // Country flags are described by their shape name ("flag:h:#000000,#dd0000,#ffce00"); parsed once each.
    readonly Dictionary<string, FlagDesign?> flags = new(StringComparer.Ordinal);
    /// <summary>
    /// The name given to the current Draw; Piston and CountryFlag read it because their kind alone
    /// does not settle the colours.
    /// </summary>
    string? shapeName;

    /// <summary>
    /// Scratch outline shared by Poly, Gear, Star and Flame. Each fills a prefix and hands it to
    /// the painter before the next shape overwrites it. The largest use here is the ten-tooth gear
    /// with 40 points.
    /// </summary>
    readonly Vector2[] pts = new Vector2[128];
    /// <summary>
    /// Null until the first Draw, so no icon method may run outside one.
    /// </summary>
    Painter p = null!;
    /// <summary>
    /// The largest centred square of the rectangle being drawn; V, S and R map unit coordinates
    /// into it.
    /// </summary>
    UIRect sq;
    Redline.Runtime.Color tint;

    /// <summary>The icon a shape name stands for; unknown and empty names give <see cref="IconKind.Rounded"/>.</summary>
    public IconKind Resolve(string? shape)
    {
        // Tested first because a dictionary lookup throws on a null key.
        if (shape == null) return IconKind.Rounded;
        if (byName.TryGetValue(shape, out var k)) return k;
        // Reached only by names missing from the table. A malformed flag gives Rounded, and a good
        // one is already parsed and cached when Draw asks for it.
        return shape.StartsWith("flag:", StringComparison.OrdinalIgnoreCase) && Flag(shape) != null ? IconKind.CountryFlag : IconKind.Rounded;
    }

    /// <summary>The parsed design of a country-flag shape name, or null when it is malformed.</summary>
    public FlagDesign? Flag(string shape)
    {
        // A null result is stored as well, so a malformed name is parsed once and not again every
        // frame.
        if (!flags.TryGetValue(shape, out var design))
        {
            design = FlagDesign.Parse(shape);
            flags[shape] = design;
        }
        return design;
    }

    /// <summary>Known names, for documentation and tests.</summary>
    public IEnumerable<string> Names => byName.Keys;

    /// <summary>
    /// The corner radius matters only to Rounded, and the shape name only to pistons and country
    /// flags. A country flag drawn without its name comes out as a plain rectangle.
    /// </summary>
    public void Draw(Painter painter, IconKind kind, UIRect rect, Redline.Runtime.Color color, float cornerRadius, string? shape = null)
    {
        // These fields must be set before the switch, since even the colour arguments in it go
        // through C, which reads the tint.
        p = painter;
        shapeName = shape;
        tint = color;
        // For a 200 by 100 rectangle at the origin the side is 100 and the square starts at x =
        // 50, y = 0.
        float side = MathF.Min(rect.Width, rect.Height);
        sq = new UIRect(rect.X + (rect.Width - side) * 0.5f, rect.Y + (rect.Height - side) * 0.5f, side, side);
        // Every member of IconKind has a case; a number outside the enum draws nothing. Cases that
        // pass the full rectangle stretch with it, the others stay in the square.
        switch (kind)
        {
            case IconKind.Rect: p.FillRect(rect, C(1, 1, 1)); break;
            // A radius of zero or less means 20% of the shorter side: 20 for a 200 by 100
            // rectangle.
            case IconKind.Rounded: p.FillRoundedRect(rect, cornerRadius > 0 ? cornerRadius : MathF.Min(rect.Width, rect.Height) * 0.2f, C(1, 1, 1)); break;
            case IconKind.Circle: p.FillEllipse(rect.Center, rect.Size * 0.5f, C(1, 1, 1)); break;
            case IconKind.Coin: Coin(); break;
            case IconKind.Diamond: Diamond(); break;
            case IconKind.Gear: Gear(10, C(0.62f, 0.66f, 0.72f), C(0.36f, 0.4f, 0.46f)); break;
            case IconKind.Settings: Gear(8, C(0.93f, 0.93f, 0.95f), C(0.5f, 0.52f, 0.58f)); break;
            case IconKind.Hand: Hand(); break;
            case IconKind.Lock: Lock(); break;
            case IconKind.Play: Play(); break;
            case IconKind.Ad: Ad(); break;
            case IconKind.Star: Star(V(0.5f, 0.48f), 0.48f, 0.2f, C(1f, 0.82f, 0.15f)); break;
            case IconKind.Vibration: Vibration(false); break;
            case IconKind.VibrationOff: Vibration(true); break;
            case IconKind.SoundOn: Sound(false); break;
            case IconKind.SoundOff: Sound(true); break;
            case IconKind.Car: Car(); break;
            case IconKind.Nitro: Nitro(); break;
            case IconKind.Happy: Face(true); break;
            case IconKind.Sad: Face(false); break;
            // Angles run counterclockwise from pointing right, because y grows upwards; 90 degrees
            // therefore points up.
            case IconKind.ArrowRight: Arrow(0f); break;
            case IconKind.ArrowUp: Arrow(90f); break;
            case IconKind.ArrowLeft: Arrow(180f); break;
            case IconKind.ArrowDown: Arrow(270f); break;
            case IconKind.Close: Close(); break;
            case IconKind.Check: Check(); break;
            case IconKind.Plus: Plus(); break;
            case IconKind.Piston: Piston(); break;
            case IconKind.Gauge: Gauge(); break;
            case IconKind.Ring: p.FillArc(V(0.5f, 0.5f), S(0.4f), S(0.5f), 0f, 360f, C(1, 1, 1)); break;
            case IconKind.Flag: Checkered(rect); break;
            case IconKind.CountryFlag: CountryFlag(rect); break;
        }
    }

    // ---- helpers: icon space is the unit square, y up ----

    Vector2 V(float x, float y) => new(sq.X + x * sq.Width, sq.Y + y * sq.Height);
    /// <summary>
    /// Scales a length without moving it. Width serves both axes because the area is square.
    /// </summary>
    float S(float f) => f * sq.Width;
    /// <summary>
    /// Multiplies channel by channel, so white parts take the tint exactly, coloured parts are
    /// shifted by it, and a white tint leaves the icon's own colours.
    /// </summary>
    RColor C(float r, float g, float b, float a = 1f) => Painter.ToRaylib(new Redline.Runtime.Color(r * tint.r, g * tint.g, b * tint.b, a * tint.a));
    /// <summary>
    /// Here x and y name the lower left corner, as y points up.
    /// </summary>
    UIRect R(float x, float y, float w, float h) => new(sq.X + x * sq.Width, sq.Y + y * sq.Height, w * sq.Width, h * sq.Height);

    /// <summary>
    /// Takes x, y pairs in unit space that must outline a convex shape; outlines that go in and out
    /// use FillFan instead. Callers wind both ways: the Diamond body runs counterclockwise, the
    /// Play triangle clockwise.
    /// </summary>
    void Poly(RColor color, params ReadOnlySpan<float> xy)
    {
        // An odd trailing number is dropped, and points beyond the scratch array's 128 are left
        // out.
        int n = Math.Min(xy.Length / 2, pts.Length);
        for (int i = 0; i < n; i++) pts[i] = V(xy[2 * i], xy[2 * i + 1]);
        p.FillConvex(pts.AsSpan(0, n), color);
    }

    // ---- icons ----

    void Coin()
    {
        var c = V(0.5f, 0.5f);
        p.FillCircle(c, S(0.48f), C(0.78f, 0.5f, 0.08f));
        p.FillCircle(c, S(0.40f), C(1f, 0.78f, 0.16f));
        p.FillRing(c, S(0.30f), S(0.34f), C(0.9f, 0.62f, 0.1f));
        // A bar with two bows: the money sign, drawn from strokes.
        var dark = C(0.72f, 0.45f, 0.05f);
        p.Line(V(0.5f, 0.22f), V(0.5f, 0.78f), S(0.06f), dark);
        // The two bows form an S. The angles are a start and a sweep: the upper bow runs from 0 to
        // 270 and ends at its bottom, the lower from 180 to 450 and ends at its top. With a middle
        // radius of 0.1 both meet at y = 0.5.
        p.FillArc(V(0.5f, 0.6f), S(0.07f), S(0.13f), 0f, 270f, dark);
        p.FillArc(V(0.5f, 0.4f), S(0.07f), S(0.13f), 180f, 270f, dark);
    }

    void Diamond()
    {
        // The full outline goes first and the facets are laid over it; the lower left facet is
        // simply the body colour left uncovered.
        Poly(C(0.2f, 0.75f, 0.95f), 0.5f, 0.06f, 0.96f, 0.62f, 0.78f, 0.86f, 0.22f, 0.86f, 0.04f, 0.62f);
        Poly(C(0.55f, 0.9f, 1f), 0.22f, 0.86f, 0.78f, 0.86f, 0.66f, 0.62f, 0.34f, 0.62f);
        Poly(C(0.1f, 0.55f, 0.85f), 0.5f, 0.06f, 0.66f, 0.62f, 0.96f, 0.62f);
        Poly(C(0.75f, 0.96f, 1f), 0.5f, 0.06f, 0.34f, 0.62f, 0.66f, 0.62f);
    }

    void Gear(int teeth, RColor body, RColor hole)
    {
        var c = V(0.5f, 0.5f);
        float outer = S(0.48f), inner = S(0.37f);
        // Four points per tooth: 10 teeth give 40 points, 9 degrees apart.
        int n = Math.Min(teeth * 4, pts.Length);
        for (int i = 0; i < n; i++)
        {
            // Each tooth: two points on the outer circle, two on the root circle.
            float a = (i / (float)n) * MathF.PI * 2f;
            // In each group of four, points 1 and 2 lie on the outer circle, 0 and 3 on the root
            // circle. The points are evenly spaced, so the tooth sides slant.
            float r = (i % 4) is 1 or 2 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // The outline is not convex, but every point can be seen from the centre, which is what a
        // fan needs. The hole is a disc painted on top, not an opening.
        p.FillFan(c, pts.AsSpan(0, n), body);
        p.FillCircle(c, S(0.16f), hole);
    }

    void Hand()
    {
        // A pointing hand: the index finger up, the other fingers folded into the fist, the thumb across.
        var skin = C(1f, 0.86f, 0.72f);
        var edge = C(0.78f, 0.56f, 0.4f);
        // Each part is drawn twice, edge colour first and then skin inset by 0.03 here, or 0.025
        // for the finger, which leaves an outline. The finger and thumb follow the fist so that
        // their outlines show on it.
        p.FillRoundedRect(R(0.24f, 0.04f, 0.54f, 0.5f), S(0.15f), edge);
        p.FillRoundedRect(R(0.27f, 0.07f, 0.48f, 0.44f), S(0.13f), skin);
        p.FillRoundedRect(R(0.27f, 0.42f, 0.17f, 0.55f), S(0.085f), edge);
        p.FillRoundedRect(R(0.295f, 0.445f, 0.12f, 0.5f), S(0.06f), skin);
        for (int i = 0; i < 3; i++)
        {
            float x = 0.44f + i * 0.11f;
            p.Line(V(x, 0.44f), V(x, 0.28f), S(0.012f), edge);
        }
        p.FillRoundedRect(R(0.18f, 0.16f, 0.3f, 0.14f), S(0.07f), edge);
        p.FillRoundedRect(R(0.2f, 0.175f, 0.27f, 0.11f), S(0.055f), skin);
    }

    void Lock()
    {
        // The bow's middle radius is 0.205, so the legs stand at 0.5 ± 0.205, and their width of
        // 0.09 equals the bow's thickness. The legs reach down to 0.45, below the body's top at
        // 0.54, and the body drawn afterwards hides their ends.
        p.FillArc(V(0.5f, 0.55f), S(0.16f), S(0.25f), 0f, 180f, C(0.6f, 0.62f, 0.66f));
        p.Line(V(0.295f, 0.55f), V(0.295f, 0.45f), S(0.09f), C(0.6f, 0.62f, 0.66f));
        p.Line(V(0.705f, 0.55f), V(0.705f, 0.45f), S(0.09f), C(0.6f, 0.62f, 0.66f));
        p.FillRoundedRect(R(0.16f, 0.06f, 0.68f, 0.48f), S(0.08f), C(1f, 0.74f, 0.16f));
        p.FillCircle(V(0.5f, 0.33f), S(0.07f), C(0.55f, 0.36f, 0.05f));
        p.Line(V(0.5f, 0.3f), V(0.5f, 0.16f), S(0.06f), C(0.55f, 0.36f, 0.05f));
    }

    void Play()
    {
        p.FillCircle(V(0.5f, 0.5f), S(0.48f), C(0.2f, 0.78f, 0.35f));
        Poly(C(1, 1, 1), 0.38f, 0.26f, 0.38f, 0.74f, 0.76f, 0.5f);
    }

    void Ad()
    {
        p.FillRoundedRect(R(0.04f, 0.16f, 0.92f, 0.68f), S(0.14f), C(0.98f, 0.36f, 0.3f));
        Poly(C(1, 1, 1), 0.4f, 0.32f, 0.4f, 0.68f, 0.68f, 0.5f);
    }

    /// <summary>
    /// The centre is already in rectangle coordinates, while both radii are unit fractions scaled
    /// inside.
    /// </summary>
    void Star(Vector2 c, float outer, float inner, RColor color)
    {
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and steps by 36 degrees; even points are tips, odd ones the
            // notches between them.
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = S(i % 2 == 0 ? outer : inner);
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        p.FillFan(c, pts.AsSpan(0, 10), color);
    }

    void Vibration(bool off)
    {
        var ink = C(1, 1, 1);
        p.FillRoundedRect(R(0.33f, 0.12f, 0.34f, 0.76f), S(0.07f), ink);
        p.FillRoundedRect(R(0.37f, 0.2f, 0.26f, 0.56f), S(0.03f), C(0.3f, 0.35f, 0.45f));
        // Runs for -1 and +1 only, mirroring the zigzag: its x values are 0.25 and 0.14 on the
        // left, 0.75 and 0.86 on the right.
        for (int side = -1; side <= 1; side += 2)
        {
            float x0 = 0.5f + side * 0.25f, x1 = 0.5f + side * 0.36f;
            p.Line(V(x0, 0.35f), V(x1, 0.42f), S(0.05f), ink);
            p.Line(V(x1, 0.42f), V(x0, 0.5f), S(0.05f), ink);
            p.Line(V(x0, 0.5f), V(x1, 0.58f), S(0.05f), ink);
            p.Line(V(x1, 0.58f), V(x0, 0.65f), S(0.05f), ink);
        }
        if (off) Slash();
    }

    void Sound(bool off)
    {
        var ink = C(1, 1, 1);
        // The box and the flaring cone are separate polygons because their joint outline bends
        // inwards at x = 0.3, which Poly cannot take.
        Poly(ink, 0.12f, 0.38f, 0.12f, 0.62f, 0.3f, 0.62f, 0.3f, 0.38f);
        Poly(ink, 0.3f, 0.38f, 0.3f, 0.62f, 0.5f, 0.8f, 0.5f, 0.2f);
        if (off)
        {
            p.Line(V(0.6f, 0.36f), V(0.86f, 0.64f), S(0.07f), ink);
            p.Line(V(0.6f, 0.64f), V(0.86f, 0.36f), S(0.07f), ink);
        }
        else
        {
            // A sweep of 100 degrees from -50 keeps both waves level, facing right from the cone's
            // mouth at x = 0.5.
            p.FillArc(V(0.5f, 0.5f), S(0.12f), S(0.18f), -50f, 100f, ink);
            p.FillArc(V(0.5f, 0.5f), S(0.26f), S(0.32f), -50f, 100f, ink);
        }
    }

    void Slash()
    {
        // The dark stroke is 0.04 wider than the red one above it, leaving a border of 0.02 on
        // each side.
        p.Line(V(0.14f, 0.14f), V(0.86f, 0.86f), S(0.1f), C(0.2f, 0.2f, 0.25f));
        p.Line(V(0.14f, 0.14f), V(0.86f, 0.86f), S(0.06f), C(0.95f, 0.3f, 0.28f));
    }

    void Car()
    {
        var body = C(0.92f, 0.25f, 0.22f);
        // The window is painted first so that the body, whose top is at 0.54, covers its lower
        // edge; the two body-coloured pillars then go over the glass.
        Poly(C(0.75f, 0.9f, 1f), 0.26f, 0.5f, 0.34f, 0.7f, 0.66f, 0.7f, 0.76f, 0.5f);
        p.FillRoundedRect(R(0.04f, 0.26f, 0.92f, 0.28f), S(0.1f), body);
        Poly(body, 0.26f, 0.5f, 0.32f, 0.62f, 0.36f, 0.62f, 0.34f, 0.5f);
        Poly(body, 0.48f, 0.5f, 0.48f, 0.7f, 0.52f, 0.7f, 0.52f, 0.5f);
        foreach (float x in (ReadOnlySpan<float>)[0.26f, 0.74f])
        {
            // Wheel centres sit on the body's bottom edge at 0.26, so half of each wheel hangs
            // below it.
            p.FillCircle(V(x, 0.26f), S(0.11f), C(0.15f, 0.15f, 0.18f));
            p.FillCircle(V(x, 0.26f), S(0.05f), C(0.75f, 0.75f, 0.8f));
        }
    }

    void Nitro()
    {
        // A flame: a pointed top over a round bottom, orange outside and yellow inside.
        Flame(0.5f, 0.04f, 0.36f, 0.92f, C(1f, 0.45f, 0.1f));
        Flame(0.5f, 0.08f, 0.22f, 0.62f, C(1f, 0.85f, 0.2f));
    }

    /// <summary>
    /// The top argument is a height in the square, not a length. The outline has 17 points for the
    /// round bottom and 5 for the rest, going counterclockwise up the right side, over the tip and
    /// down the left.
    /// </summary>
    void Flame(float cx, float bottom, float halfWidth, float top, RColor color)
    {
        int n = 0;
        float r = halfWidth;
        var center = V(cx, bottom + r);
        for (int i = 0; i <= 16; i++)
        {
            float a = MathF.PI + MathF.PI * i / 16f;      // the round bottom, left to right
            pts[n++] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * S(r);
        }
        // Side points are placed by their share of the height between the round's centre and the
        // tip. For the outer flame this is 0.92 - 0.04 - 0.36 = 0.52, so this point lies at y =
        // 0.4 + 0.35 × 0.52 = 0.582.
        pts[n++] = V(cx + halfWidth * 0.9f, bottom + r + (top - bottom - r) * 0.35f);
        pts[n++] = V(cx + halfWidth * 0.3f, bottom + r + (top - bottom - r) * 0.7f);
        pts[n++] = V(cx, top);
        pts[n++] = V(cx - halfWidth * 0.35f, bottom + r + (top - bottom - r) * 0.62f);
        pts[n++] = V(cx - halfWidth * 0.9f, bottom + r + (top - bottom - r) * 0.3f);
        // The sides bend inwards, so this needs a fan. If the points are moved, each must still be
        // visible from this centre.
        p.FillFan(V(cx, bottom + r * 1.1f), pts.AsSpan(0, n), color);
    }

    void Face(bool happy)
    {
        var c = V(0.5f, 0.5f);
        p.FillCircle(c, S(0.48f), happy ? C(1f, 0.8f, 0.2f) : C(0.55f, 0.7f, 0.95f));
        var ink = C(0.25f, 0.18f, 0.1f);
        p.FillEllipse(V(0.34f, 0.6f), new Vector2(S(0.06f), S(0.085f)), ink);
        p.FillEllipse(V(0.66f, 0.6f), new Vector2(S(0.06f), S(0.085f)), ink);
        // The smile is the lower part of a ring, from 200 to 340 degrees. The frown is the upper
        // part, from 40 to 140, with its centre lowered to 0.12 so that the mouth stays below the
        // eyes.
        if (happy) p.FillArc(V(0.5f, 0.45f), S(0.2f), S(0.26f), 200f, 140f, ink);
        else p.FillArc(V(0.5f, 0.12f), S(0.2f), S(0.26f), 40f, 100f, ink);
    }

    void Arrow(float degrees)
    {
        float a = degrees * Mathf.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
        // Shaft and head describe an arrow pointing right. They overlap between x = 0.5 and 0.55,
        // so no gap opens where they meet.
        Span<float> xy = [0.1f, 0.4f, 0.55f, 0.4f, 0.55f, 0.6f, 0.1f, 0.6f];
        Span<float> head = [0.5f, 0.16f, 0.92f, 0.5f, 0.5f, 0.84f];
        Rotated(xy, cs, sn);
        Rotated(head, cs, sn);
        var ink = C(1, 1, 1);
        Poly(ink, xy);
        Poly(ink, head);
    }

    static void Rotated(Span<float> xy, float cs, float sn)
    {
        for (int i = 0; i + 1 < xy.Length; i += 2)
        {
            // Both offsets from the centre are read before either value is overwritten, since each
            // result needs both. At 90 degrees the tip (0.92, 0.5) has offsets 0.42 and 0 and
            // lands on (0.5, 0.92).
            float x = xy[i] - 0.5f, y = xy[i + 1] - 0.5f;
            xy[i] = 0.5f + x * cs - y * sn;
            xy[i + 1] = 0.5f + x * sn + y * cs;
        }
    }

    void Close()
    {
        var ink = C(1, 1, 1);
        p.RoundLine(V(0.2f, 0.2f), V(0.8f, 0.8f), S(0.14f), ink);
        p.RoundLine(V(0.2f, 0.8f), V(0.8f, 0.2f), S(0.14f), ink);
    }

    void Check()
    {
        var ink = C(0.25f, 0.85f, 0.35f);
        p.RoundLine(V(0.14f, 0.5f), V(0.4f, 0.24f), S(0.14f), ink);
        p.RoundLine(V(0.4f, 0.24f), V(0.86f, 0.76f), S(0.14f), ink);
    }

    void Plus()
    {
        var ink = C(1, 1, 1);
        p.RoundLine(V(0.5f, 0.16f), V(0.5f, 0.84f), S(0.16f), ink);
        p.RoundLine(V(0.16f, 0.5f), V(0.84f, 0.5f), S(0.16f), ink);
    }

    void Piston()
    {
        // The metal colours come back untinted and pass through C below. The rod is painted before
        // the head, which hides its upper end.
        var (head, ring, shine) = PistonMetal(shapeName);
        p.FillRoundedRect(R(0.42f, 0.04f, 0.16f, 0.5f), S(0.05f), C(0.55f, 0.58f, 0.62f));
        p.FillRoundedRect(R(0.2f, 0.44f, 0.6f, 0.44f), S(0.08f), C(head.r, head.g, head.b));
        p.FillRect(R(0.2f, 0.74f, 0.6f, 0.04f), C(ring.r, ring.g, ring.b));
        p.FillRect(R(0.2f, 0.64f, 0.6f, 0.04f), C(ring.r, ring.g, ring.b));
        p.FillRoundedRect(R(0.26f, 0.8f, 0.2f, 0.05f), S(0.02f), C(shine.r, shine.g, shine.b));
    }

    /// <summary>The head, ring and highlight colours of a piston icon: bronze unless the name asks for another metal.</summary>
    public static (Redline.Runtime.Color head, Redline.Runtime.Color ring, Redline.Runtime.Color shine) PistonMetal(string? shape)
    {
        // Compared in place: the add button draws this icon every frame.
        if (Is(shape, "piston_silver")) return (new(0.86f, 0.89f, 0.93f), new(0.52f, 0.57f, 0.64f), new(1f, 1f, 1f));
        if (Is(shape, "piston_gold")) return (new(1f, 0.8f, 0.16f), new(0.76f, 0.52f, 0.06f), new(1f, 0.96f, 0.7f));
        if (Is(shape, "piston_diamond")) return (new(0.5f, 0.92f, 1f), new(0.18f, 0.62f, 0.84f), new(0.92f, 1f, 1f));
        // Null, plain "piston" and any other name end here.
        return (new(0.85f, 0.6f, 0.3f), new(0.6f, 0.4f, 0.18f), new(0.96f, 0.76f, 0.52f));

        static bool Is(string? a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
    }

    void Gauge()
    {
        var c = V(0.5f, 0.38f);
        p.FillArc(c, S(0.32f), S(0.44f), 0f, 180f, C(0.3f, 0.33f, 0.4f));
        // The red part covers the right-hand 60 degrees of the half ring. The needle is fixed at
        // about 47 degrees, inside the red, and shows no measured value.
        p.FillArc(c, S(0.32f), S(0.44f), 0f, 60f, C(0.95f, 0.3f, 0.25f));
        p.RoundLine(c, V(0.72f, 0.62f), S(0.06f), C(1, 1, 1));
        p.FillCircle(c, S(0.07f), C(1, 1, 1));
    }

    void Checkered(UIRect r)
    {
        // A finish flag fills its rectangle: four rows of black and white squares.
        const int rows = 4;
        float cell = r.Height / rows;
        // Rounds to the nearest whole number of columns, at least two, and the width is then
        // shared evenly so they fit exactly. A 300 by 100 flag has cells 25 high and 12 columns; a
        // 90 by 100 one has 4 columns, each 22.5 wide.
        int cols = Math.Max(2, (int)MathF.Round(r.Width / cell));
        float cw = r.Width / cols;
        p.FillRect(r, C(1, 1, 1));
        // Only dark squares are painted, over the white base; odd rows start one column later,
        // which gives the checker pattern.
        for (int y = 0; y < rows; y++)
            for (int x = (y & 1); x < cols; x += 2)
                p.FillRect(new UIRect(r.X + x * cw, r.Y + y * cell, cw, cell), C(0.08f, 0.08f, 0.1f));
    }

    void CountryFlag(UIRect r)
    {
        var design = shapeName == null ? null : Flag(shapeName);
        // Covers a missing or malformed name when Draw is called with this kind directly.
        if (design == null) { p.FillRect(r, C(1, 1, 1)); return; }
        // Parse accepts one to eight colours, so the first exists and the divisions by the count
        // below never meet zero.
        var cs = design.Colors;
        switch (design.Layout)
        {
            case FlagLayout.Horizontal:
                // Bands from the top down; UI rectangles grow upwards from their bottom edge.
                for (int i = 0; i < cs.Length; i++)
                {
                    float h = r.Height / cs.Length;
                    // With three colours and a height of 90, each band is 30 high and the first
                    // starts 60 above the bottom edge.
                    p.FillRect(new UIRect(r.X, r.Y + r.Height - (i + 1) * h, r.Width, h), Tinted(cs[i]));
                }
                break;
            case FlagLayout.Vertical:
                for (int i = 0; i < cs.Length; i++)
                {
                    float w = r.Width / cs.Length;
                    p.FillRect(new UIRect(r.X + i * w, r.Y, w, r.Height), Tinted(cs[i]));
                }
                break;
            case FlagLayout.Cross:
                // A cross set towards the hoist, as on northern European flags.
                p.FillRect(r, Tinted(cs[0]));
                // A missing second colour becomes white, and colours after the second are ignored;
                // the disc does the same.
                var cross = Tinted(cs.Length > 1 ? cs[1] : Redline.Runtime.Color.White);
                // Both arms take their thickness from the height, so they match on a wide flag. At
                // 150 by 100 the bar is 20: the level arm covers y 40 to 60, the upright one x 45
                // to 65.
                float bar = r.Height * 0.2f;
                p.FillRect(new UIRect(r.X, r.Y + (r.Height - bar) * 0.5f, r.Width, bar), cross);
                p.FillRect(new UIRect(r.X + r.Width * 0.3f, r.Y, bar, r.Height), cross);
                break;
            case FlagLayout.Disc:
                p.FillRect(r, Tinted(cs[0]));
                p.FillCircle(r.Center, r.Height * 0.3f, Tinted(cs.Length > 1 ? cs[1] : Redline.Runtime.Color.White));
                break;
        }
    }

    RColor Tinted(Redline.Runtime.Color c) => C(c.r, c.g, c.b, c.a);
}

/// <summary>How a country flag is divided.</summary>
public enum FlagLayout { Horizontal, Vertical, Cross, Disc }

/// <summary>A country flag from its shape name: "flag:" + h, v, cross or disc + ":" + comma-separated #rrggbb colours.</summary>
public sealed class FlagDesign
{
    public FlagLayout Layout { get; }
    /// <summary>
    /// Holds one to eight opaque colours. The painter's cache hands out the same design each time,
    /// so writing to this array would change how the flag is drawn from then on.
    /// </summary>
    public Redline.Runtime.Color[] Colors { get; }

    /// <summary>
    /// Private, so a design can come only from Parse and has passed its checks.
    /// </summary>
    FlagDesign(FlagLayout layout, Redline.Runtime.Color[] colors) { Layout = layout; Colors = colors; }

    /// <summary>The design, or null when the name is not a well-formed flag.</summary>
    public static FlagDesign? Parse(string shape)
    {
        // "flag:h:#000000,#dd0000" splits into "flag", "h" and the colour list; any other number
        // of parts is refused. The first two parts are not trimmed.
        var parts = shape.Split(':');
        if (parts.Length != 3 || !parts[0].Equals("flag", StringComparison.OrdinalIgnoreCase)) return null;
        FlagLayout? layout = parts[1].ToLowerInvariant() switch
        {
            "h" => FlagLayout.Horizontal, "v" => FlagLayout.Vertical, "cross" => FlagLayout.Cross, "disc" => FlagLayout.Disc, _ => null,
        };
        if (layout == null) return null;
        // Blank entries vanish, so a doubled or trailing comma does no harm.
        var names = parts[2].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0 || names.Length > 8) return null;
        var colors = new Redline.Runtime.Color[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var n = names[i];
            // One bad colour rejects the whole flag. Short forms such as "#fff" fail the length
            // test.
            if (n.Length != 7 || n[0] != '#' || !uint.TryParse(n.AsSpan(1), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint rgb)) return null;
            // Red is the highest of the three bytes: "#dd0000" gives 221 / 255, about 0.87, for
            // red and zero for the others.
            colors[i] = new Redline.Runtime.Color(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, 1f);
        }
        return new FlagDesign(layout.Value, colors);
    }
}
