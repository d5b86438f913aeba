/*
 * Hands out one shared sprite per icon name, made the first time that name is asked for and kept
 * afterwards. The constants are plain texts to pass to Get, and a few carry the same text. Such
 * names therefore yield the very same sprite object.
 */
using Redline.Runtime;

namespace Redline;

/// <summary>Names of the icons the HUD uses; the drawing layer paints each from shapes.</summary>
public static class Icons
{
    /// <summary>
    /// Keyed by exact, case-sensitive text. If two threads ask for a new name at once, both may
    /// build a sprite, but both receive the one stored.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    /// <summary>The shared (immutable) sprite of an icon name.</summary>
    public static Sprite Get(string name) => sprites.GetOrAdd(name, static n => new Sprite(n, n));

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
    /// Same text as FaceHappy, so a switch cannot have a case for each, and comparing names cannot
    /// tell them apart.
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
