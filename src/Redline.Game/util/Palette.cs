/*
 * Holds fixed colours as static fields, built once when the type is initialised and then only
 * read. Most are parsed from six-digit hex texts, two digits each for red, green and blue.
 */
using Redline.Runtime;

namespace Redline;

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
    /// Given as fractions from 0 to 1 because it needs its own opacity: at alpha 0.86, about 14 %
    /// of what lies behind shows through.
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
