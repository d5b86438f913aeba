/*
 * Carries the optional constructor inputs of a Game, which puts its own default in place of each
 * null.
 */
namespace Redline.Runtime;

/// <summary>Options for creating a game.</summary>
public sealed class GameOptions
{
    public IClock? Clock { get; init; }
    public int? Seed { get; init; }
    public PreferencesStore? Prefs { get; init; }
    public GameLog? Log { get; init; }
}
