using Redline;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>Entry point: reads the flags and runs the game in a window or headless.</summary>
public static class Program
{
    /// <summary>Exit code of a bad command line.</summary>
    public const int UsageExitCode = 2;

    public static int Main(string[] args)
    {
        CrashReporter.InstallForProcess();
        var options = HostOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(HostOptions.Usage);
            return UsageExitCode;
        }
        if (options.Version)
        {
            Console.WriteLine(GameVersion.Text + " (" + GameVersion.Full + ")");
            return 0;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            Console.WriteLine("contents: " + string.Join(", ", ContentCatalog.Names) + " (default " + ContentCatalog.DefaultName + ")");
            return 0;
        }
        if (options.ExportSounds != null) return SoundExport.Run(options.ExportSounds, Console.Out, Console.Error);
        if (options.ExportIcons != null) return IconExport.Run(options.ExportIcons, Console.Out, Console.Error);
#if BALANCE_LAB
        if (options.Balance != null) return Balance.BalanceLab.Run(options, Console.Out, Console.Error);
        if (options.BalanceMerge != null) return Balance.BalanceLab.Merge(options, Console.Out, Console.Error);
#else
        if (options.Balance != null || options.BalanceMerge != null)
        {
            Console.Error.WriteLine("error: the balance lab is a developer's tool, not part of the players' build (run it from the source: dotnet run --project src/Redline.Desktop -c Release -- --balance ...)");
            return UsageExitCode;
        }
#endif
        if (options.ExportSave != null || options.ImportSave != null) return SaveCommands.Run(options, Console.Out, Console.Error);
        var content = ContentCatalog.Find(options.Content ?? ContentCatalog.DefaultName);
        if (content == null)
        {
            Console.Error.WriteLine($"error: unknown content '{options.Content}' (known: {string.Join(", ", ContentCatalog.Names)})");
            Console.Error.WriteLine(HostOptions.Usage);
            return UsageExitCode;
        }
        // Listening from here on: a Ctrl+C or SIGTERM while the game starts is answered once it is up, with the save written.
        using var signals = QuitSignals.Listen();
        return options.Headless ? HeadlessHost.Run(options, content, signals) : WindowHost.Run(options, content, signals);
    }
}
