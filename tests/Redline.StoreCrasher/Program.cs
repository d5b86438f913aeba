using Redline.Runtime;

namespace Redline.StoreCrasher;

/// <summary>
/// Writes frames to a preferences file as fast as it can until it is killed. Each frame sets a rising
/// "counter" and keys derived from it, flushes, then prints the counter on stdout so the parent knows
/// which frame was committed last. Given a backup folder, it also takes a rolling backup every few
/// frames, printing "backup" before and "backed" after, so the parent knows a kill fell inside one.
/// </summary>
public static class Program
{
    const int FramesPerBackup = 3;
    const int BackupsKept = 3;

    public static int Main(string[] args)
    {
        if (args.Length is not (1 or 2))
        {
            Console.Error.WriteLine("usage: Redline.StoreCrasher <preferences file> [backup folder]");
            return 2;
        }
        var log = new GameLog { ToConsole = false };
        log.LineWritten += line => Console.Error.WriteLine(line);
        using var store = SqlitePreferencesBackend.OpenFile(args[0], log);
        var backups = args.Length == 2 ? new PreferenceBackups(args[1], log.Warning) { Keep = BackupsKept } : null;
        var stdout = Console.Out;
        int counter = store.GetInt("counter");
        // One backup of what was found, as the game takes one when it starts: it also warms the copy path up.
        if (backups != null) Backup(backups, store, counter, stdout);
        while (true)
        {
            counter++;
            // Now and then the frame starts from an erased store, so an erase and the rewrite commit together.
            if (counter % 50 == 0) store.DeleteAll();
            WriteFrame(store, counter);
            store.Flush();
            stdout.WriteLine(counter);
            if (backups != null && counter % FramesPerBackup == 0) Backup(backups, store, counter, stdout);
        }
    }

    static void Backup(PreferenceBackups backups, PreferencesStore store, int counter, TextWriter stdout)
    {
        stdout.WriteLine("backup");
        if (backups.Take(store, "frame" + counter, DateTime.UtcNow) == null) Console.Error.WriteLine("backup failed");
        stdout.WriteLine("backed");
    }

    /// <summary>The keys of one frame; the kill test recomputes them from "counter".</summary>
    static void WriteFrame(PreferencesStore store, int counter)
    {
        store.SetInt("counter", counter);
        store.SetInt("a", counter * 3);
        store.SetString("b", "t" + counter);
        store.SetFloat("f", counter / 7f);
        store.SetLong("big", counter * 5_000_000_000L);
        if (counter % 2 == 1) store.SetInt("odd", counter);
        else store.DeleteKey("odd");
    }
}
