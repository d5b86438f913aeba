using Redline.Runtime;

namespace Redline.StoreCrasher;

/// <summary>
/// Writes frames to a preferences file as fast as it can until it is killed. Each frame sets a rising
/// "counter" and keys derived from it, flushes, then prints the counter on stdout so the parent knows
/// which frame was committed last.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Redline.StoreCrasher <preferences file>");
            return 2;
        }
        var log = new GameLog { ToConsole = false };
        log.LineWritten += line => Console.Error.WriteLine(line);
        using var store = SqlitePreferencesBackend.OpenFile(args[0], log);
        var stdout = Console.Out;
        int counter = store.GetInt("counter");
        while (true)
        {
            counter++;
            // Now and then the frame starts from an erased store, so an erase and the rewrite commit together.
            if (counter % 50 == 0) store.DeleteAll();
            WriteFrame(store, counter);
            store.Flush();
            stdout.WriteLine(counter);
        }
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
