/*
 * Holds the colours and surface values the scene is drawn with. RaceWorld makes one SceneMaterials
 * per build and passes it to the builders, so they share the same material objects. Level and
 * PistonMetal pick sets from those fields by level number, while Paint makes a new material on
 * each call. LevelPalette stands apart: RoadBuilder turns its ground, foliage and building colours
 * into materials, and Apply copies the rest into the render settings.
 */
using Redline.Runtime;

namespace Redline;

/// <summary>The flat-coloured materials of one scene build.</summary>
public sealed class SceneMaterials
{
    public readonly Material Bronze = new("Bronze", Color.Hex("#c47a3c")) { Metallic = 0.6f, Smoothness = 0.5f };
    public readonly Material Silver = new("Silver", Color.Hex("#d5dde6")) { Metallic = 0.7f, Smoothness = 0.6f };
    public readonly Material Gold = new("Gold", Color.Hex("#ffc93c")) { Metallic = 0.8f, Smoothness = 0.7f };
    public readonly Material Diamond = new("Diamond", Color.Hex("#7fe9ff")) { Metallic = 0.2f, Smoothness = 0.9f, EmissionColor = new Color(0.1f, 0.3f, 0.4f) };
    /// <summary>
    /// The Dark materials are the second entry of the sets from both Level and PistonMetal, so a
    /// change here shows in both.
    /// </summary>
    public readonly Material BronzeDark = new("BronzeDark", Color.Hex("#8a4f22"));
    public readonly Material SilverDark = new("SilverDark", Color.Hex("#8e9aa8"));
    public readonly Material GoldDark = new("GoldDark", Color.Hex("#c9901a"));
    public readonly Material DiamondDark = new("DiamondDark", Color.Hex("#3bb7dd"));
    public readonly Material Steel = new("Steel", Color.Hex("#6f7780")) { Metallic = 0.5f };
    public readonly Material EngineBlock = new("EngineBlock", Color.Hex("#3a3f47"));
    public readonly Material Tyre = new("Tyre", Color.Hex("#1f2226"));
    public readonly Material Rim = new("Rim", Color.Hex("#c9ced6"));
    public readonly Material Glass = new("Glass", Color.Hex("#2b3d55")) { Smoothness = 0.9f };
    public readonly Material Light = new("HeadLight", Color.Hex("#fff6c9")) { EmissionColor = new Color(0.6f, 0.55f, 0.3f) };
    public readonly Material TailLight = new("TailLight", Color.Hex("#ff3b3b")) { EmissionColor = new Color(0.5f, 0.05f, 0.05f) };
    public readonly Material Asphalt = new("Asphalt", Color.Hex("#50555e"));
    public readonly Material LaneMark = new("LaneMark", Color.Hex("#f4f4f0"));
    /// <summary>
    /// RoadBuilder alternates the two kerb colours by block number, red on even blocks and white on
    /// odd ones.
    /// </summary>
    public readonly Material KerbRed = new("KerbRed", Color.Hex("#e0483e"));
    public readonly Material KerbWhite = new("KerbWhite", Color.Hex("#f2f2f2"));
    public readonly Material Trunk = new("Trunk", Color.Hex("#7a5233"));
    public readonly Material Sign = new("Sign", Color.Hex("#ffd23f"));
    public readonly Material SignPole = new("SignPole", Color.Hex("#9aa3ad"));

    /// <summary>
    /// Returns the metal and its darker partner. Bronze is the fallback, so 0, -1 and 4 all give
    /// bronze rather than an error. The array is new on each call, but the materials in it are the
    /// shared fields.
    /// </summary>
    public Material[] Level(int level) => level switch
    {
        1 => new[] { Silver, SilverDark },
        2 => new[] { Gold, GoldDark },
        3 => new[] { Diamond, DiamondDark },
        _ => new[] { Bronze, BronzeDark },
    };

    /// <summary>
    /// Two calls with the same hex give two separate materials, so keep the result when several
    /// parts should share one paint.
    /// </summary>
    public Material Paint(string hex) => new("Paint " + hex, Color.Hex(hex)) { Smoothness = 0.6f };

    // The engine block, and each piston metal with a bright crown: the shader has no highlights, so the sheen is painted on.
    public readonly Material EngineCast = new("EngineCast", Color.Hex("#4b525d"));
    public readonly Material EngineDeck = new("EngineDeck", Color.Hex("#9aa4b0"));
    public readonly Material EngineAccent = new("EngineAccent", Color.Hex("#d8343c"));
    public readonly Material EngineDark = new("EngineDark", Color.Hex("#23272e"));
    public readonly Material Header = new("Header", Color.Hex("#c9874a"));
    /// <summary>
    /// Silver, gold and diamond have their own piston head material; bronze has none, and
    /// PistonMetal uses the plain Bronze field for it.
    /// </summary>
    public readonly Material PistonSilver = new("PistonSilver", Color.Hex("#e8eef5")) { EmissionColor = new Color(0.06f, 0.07f, 0.09f) };
    public readonly Material PistonGold = new("PistonGold", Color.Hex("#ffc81f")) { EmissionColor = new Color(0.12f, 0.08f, 0f) };
    public readonly Material PistonDiamond = new("PistonDiamond", Color.Hex("#86f0ff")) { EmissionColor = new Color(0.2f, 0.5f, 0.6f) };
    /// <summary>
    /// Each crown glows more than its head to pass for a highlight: silver's red emission goes from
    /// 0.06 on the head to 0.2 on the crown.
    /// </summary>
    public readonly Material BronzeShine = new("BronzeShine", Color.Hex("#f0b078")) { EmissionColor = new Color(0.08f, 0.04f, 0.01f) };
    public readonly Material SilverShine = new("SilverShine", Color.Hex("#ffffff")) { EmissionColor = new Color(0.2f, 0.22f, 0.26f) };
    public readonly Material GoldShine = new("GoldShine", Color.Hex("#fff1a8")) { EmissionColor = new Color(0.3f, 0.22f, 0.02f) };
    public readonly Material DiamondShine = new("DiamondShine", Color.Hex("#e9fdff")) { EmissionColor = new Color(0.4f, 0.8f, 0.9f) };

    /// <summary>A race piston's head, sleeve and crown for one level (0 bronze, 1 silver, 2 gold, 3 diamond).</summary>
    public Material[] PistonMetal(int level) => level switch
    {
        1 => new[] { PistonSilver, SilverDark, SilverShine },
        2 => new[] { PistonGold, GoldDark, GoldShine },
        3 => new[] { PistonDiamond, DiamondDark, DiamondShine },
        _ => new[] { Bronze, BronzeDark, BronzeShine },
    };
}

/// <summary>A level's scenery colours.</summary>
public sealed record LevelPalette(string Name, Color SkyTop, Color SkyBottom, Color Ambient, Color Ground, Color Foliage, Color Foliage2, Color Building)
{
    /// <summary>
    /// Its name is Meadow, which matches neither name RoadBuilder tests for, so it gets
    /// round-crowned trees and no cacti.
    /// </summary>
    public static readonly LevelPalette Default = new("Meadow", Color.Hex("#4f9cf2"), Color.Hex("#cfe8ff"), Color.Hex("#8b98b3"),
        Color.Hex("#7cc65a"), Color.Hex("#3f9b4a"), Color.Hex("#5cb85c"), Color.Hex("#e9d8c4"));

    /// <summary>
    /// RoadBuilder compares this name as text: in Desert, about one plant in three becomes a
    /// cactus. Renaming it here alone would drop the cacti without an error.
    /// </summary>
    public static readonly LevelPalette Desert = new("Desert", Color.Hex("#f29e4c"), Color.Hex("#ffe3b8"), Color.Hex("#b39a85"),
        Color.Hex("#e3c27a"), Color.Hex("#6f9c4e"), Color.Hex("#c98f4f"), Color.Hex("#d9a066"));

    /// <summary>
    /// The name Snow makes RoadBuilder build its trees as pines, from two stacked cones instead of
    /// one round crown.
    /// </summary>
    public static readonly LevelPalette Snow = new("Snow", Color.Hex("#6d8fd6"), Color.Hex("#e8f1ff"), Color.Hex("#9aa6bf"),
        Color.Hex("#eef4fa"), Color.Hex("#2f6b55"), Color.Hex("#4d8a72"), Color.Hex("#c7d3e0"));

    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below the three
    /// palettes; above them it would hold nulls.
    /// </summary>
    public static readonly LevelPalette[] All = { Default, Desert, Snow };

    /// <summary>
    /// Sets only sky, ambient light and fog; the other colours take effect when the road is built.
    /// </summary>
    public void Apply(RenderSettings r)
    {
        r.SkyTop = SkyTop;
        r.SkyBottom = SkyBottom;
        r.AmbientColor = Ambient;
        // Fog takes the lower sky colour, so distant objects fade into the horizon instead of
        // standing out against it.
        r.FogColor = SkyBottom;
    }
}
