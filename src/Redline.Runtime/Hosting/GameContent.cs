namespace Redline.Runtime;

/// <summary>What a host tells the content it starts: where user data lives and how the run is driven.</summary>
public sealed class LaunchOptions
{
    /// <summary>Folder of the preferences store, the log and other user files.</summary>
    public string DataDirectory { get; init; } = "";
    /// <summary>Seed of the game's random numbers; null for a fresh seed each run.</summary>
    public int? Seed { get; init; }
    /// <summary>A remote-settings file to read instead of the one in the data folder; null for none.</summary>
    public string? RemoteConfigPath { get; init; }
    /// <summary>A bot plays: taps, buys, merges and answers panels.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Development mode.</summary>
    public bool Development { get; init; }
    /// <summary>No window, no sound device: the loop runs as fast as it can.</summary>
    public bool Headless { get; init; }
}

/// <summary>
/// The scenes a host runs: installed once into a fresh game, which it then drives frame by frame.
/// The host neither knows nor decides what the content does.
/// </summary>
public interface IGameContent
{
    /// <summary>Short name used to choose the content on the command line.</summary>
    string Name { get; }

    /// <summary>Registers and loads the first scene (and any services the content needs).</summary>
    void Install(Game game, LaunchOptions options);
}
