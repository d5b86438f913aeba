/*
 * Keeps the fixed strings, colours and number texts that the game shares, in static classes that
 * need no set-up call. Nearly everything here is constant. The exceptions are two caches that fill
 * on demand and drop nothing: sprites by icon name, and the texts of small whole numbers. Callers
 * pass an icon constant to the sprite lookup, or a number to a label method, and may be handed an
 * object that others already hold.
 */
using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>Object tags the game's triggers and probes recognise.</summary>
public static class Tags
{
    public const string Opponent = "Opponent";
    public const string Ground = "Ground";
    public const string Signboard = "Signboard";
    public const string BossCar = "BossCar";
    public const string Player = "Player";
    public const string GearHolderInPiston = "GearHolderInPiston";
    public const string MergeArea = "MergeArea";
    public const string PistonBlocker = "PistonBlocker";
}

/// <summary>Names of the icons the HUD uses; the drawing layer paints each from shapes.</summary>
public static class Icons
{
    /// <summary>
    /// Keys compare ordinally, so "Coin" and "coin" would be two sprites. Threads that race on a
    /// new name may each build one, but GetOrAdd hands the single stored sprite to both.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    /// <summary>The shared (immutable) sprite of an icon name.</summary>
    public static Sprite Get(string name) => sprites.GetOrAdd(name, static n => new Sprite(n, n));

    /// <summary>
    /// The text is the cache key, not the constant's name: this and Income are both "coin", so they
    /// yield the same sprite.
    /// </summary>
    public const string Money = "coin";
    public const string Diamond = "diamond";
    public const string Gear = "gear";
    public const string Hand = "hand";
    public const string Lock = "lock";
    public const string AdBadge = "ad";
    public const string Star = "star";
    public const string Settings = "settings";
    public const string VibrationOn = "vibration";
    public const string VibrationOff = "vibration_off";
    public const string SoundOn = "sound";
    public const string SoundOff = "sound_off";
    public const string Car = "car";
    public const string Nitro = "nitro";
    public const string FaceHappy = "happy";
    /// <summary>
    /// Shares its text with FaceHappy and FaceWink, so a change to how "happy" is painted shows in
    /// all three.
    /// </summary>
    public const string FaceStar = "happy";
    public const string FaceWink = "happy";
    public const string FaceSad = "sad";
    public const string FaceTired = "sad";
    public const string Arrow = "arrow";
    public const string Close = "close";
    public const string Check = "check";
    public const string Flag = "flag";
    public const string Piston = "piston";
    public const string PistonSilver = "piston_silver";
    public const string PistonGold = "piston_gold";
    public const string PistonDiamond = "piston_diamond";
    public const string Speed = "gauge";
    public const string Income = "coin";
    public const string Plus = "plus";
    public const string Merge = "arrow_up";
    public const string Ring = "ring";
}

/// <summary>Colours shared by the HUD and the scene.</summary>
public static class Palette
{
    public static readonly Color RankGreen = Color.Hex("#4ee06a");
    public static readonly Color ButtonGreen = Color.Hex("#38c76a");
    public static readonly Color ButtonBlue = Color.Hex("#2f8cf0");
    public static readonly Color ButtonOrange = Color.Hex("#ff9f1c");
    public static readonly Color ButtonPurple = Color.Hex("#8e5cf7");
    public static readonly Color ButtonRed = Color.Hex("#f0544f");
    public static readonly Color ButtonGrey = Color.Hex("#8b95a5");
    public static readonly Color ButtonGreyDark = Color.Hex("#5d6573");
    /// <summary>
    /// Built from components because it carries an alpha, 0.86, which lets a little of the
    /// background through.
    /// </summary>
    public static readonly Color PanelDark = new(0.08f, 0.1f, 0.16f, 0.86f);
    public static readonly Color PanelLight = Color.Hex("#f6f3ee");
    public static readonly Color Gold = Color.Hex("#ffc93c");
    public static readonly Color Bronze = Color.Hex("#c47a3c");
    public static readonly Color Silver = Color.Hex("#c9d1da");
    public static readonly Color DiamondBlue = Color.Hex("#6fe3ff");
    public static readonly Color Text = Color.White;
    public static readonly Color TextDark = Color.Hex("#1d2433");
}

/// <summary>Number texts without culture surprises.</summary>
public static class Labels
{
    // Small numbers (speeds, ranks) are shown every frame; their texts are made once and shared.
    static readonly string?[] small = new string?[4096];

    /// <summary>
    /// Takes no lock: threads that miss the same slot at once each store an equal text, so either
    /// result is right.
    /// </summary>
    public static string Int(int v)
    {
        // The cast turns negatives into huge values (-1 becomes 4294967295), so one comparison
        // sends both them and 4096 upwards past the table.
        if ((uint)v >= (uint)small.Length) return v.ToString(CultureInfo.InvariantCulture);
        // The first call with 57 stores "57" in slot 57; later calls return that same string.
        return small[v] ??= v.ToString(CultureInfo.InvariantCulture);
    }
    public static string Long(long v) => v.ToString(CultureInfo.InvariantCulture);
}
