/*
 * Keeps each tag text as a compile-time constant equal to its own name, so code that sets a tag
 * and code that tests it share one spelling.
 */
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
