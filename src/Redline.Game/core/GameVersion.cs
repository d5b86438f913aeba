using System.Reflection;

namespace Redline;

/// <summary>The game's version, one for the whole game (set once for every project of the build).</summary>
public static class GameVersion
{
    /// <summary>The version as players see it, such as "1.0.0".</summary>
    public static string Number { get; }

    /// <summary>The version with the commit it was built from when the build knew it, such as "1.0.0+1a2b3c4".</summary>
    public static string Full { get; }

    /// <summary>"Redline 1.0.0".</summary>
    public static string Text => "Redline " + Number;

    static GameVersion()
    {
        var assembly = typeof(GameVersion).Assembly;
        string? info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(info)) info = assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = info.IndexOf('+');
        Number = plus > 0 ? info[..plus] : info;
        // A full commit id is long for a settings panel or a log line; seven characters name it.
        Full = plus > 0 && info.Length - plus - 1 > 7 ? info[..(plus + 8)] : info;
    }
}
