namespace Redline.Desktop;

/// <summary>
/// A deliberate crash for testing the crash report, armed by the environment variable REDLINE_TEST_FAULT (never by
/// anything a player can press): "window" throws on the window's thread, "game" on the game's thread, "thread" on a
/// thread of its own, "report" as "window" with the report's writing failing too. It fires at frame <see cref="AtFrame"/>.
/// "slow-start" is no fault: once the game is built its start waits for a stop signal (at most <see cref="SlowStart"/>),
/// as a slow machine's start would take that long, so a test's signal surely comes while the program is starting.
/// </summary>
public static class TestFault
{
    public const string Variable = "REDLINE_TEST_FAULT";
    public const int AtFrame = 30;
    public static readonly TimeSpan SlowStart = TimeSpan.FromSeconds(30);

    public static string? Armed { get; } = Read();

    static string? Read()
    {
        string? v = Environment.GetEnvironmentVariable(Variable);
        return v is "window" or "game" or "thread" or "report" or "slow-start" ? v : null;
    }

    /// <summary>The start-up calls this once the game is built, before its first frame.</summary>
    public static void OnStartUp(QuitSignals signals)
    {
        if (Armed != "slow-start") return;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (signals.Received == null && waited.Elapsed < SlowStart) Thread.Sleep(10);
    }

    /// <summary>The window's loop calls this each frame.</summary>
    public static void OnWindowFrame(int frame)
    {
        if (frame != AtFrame || Armed == null) return;
        switch (Armed)
        {
            case "window":
                Throw("the window's thread");
                break;
            case "report":
                CrashReporter.Current.BreakWriting = true;
                Throw("the window's thread");
                break;
            case "thread":
                new Thread(() => Throw("a thread of its own")) { Name = "Test fault", IsBackground = true }.Start();
                break;
        }
    }

    /// <summary>The game's thread calls this each frame, before the game's step.</summary>
    public static void OnGameFrame(int frame)
    {
        if (frame == AtFrame && Armed == "game") Throw("the game's thread");
    }

    static void Throw(string where) =>
        throw new InvalidOperationException($"test fault on {where} ({Variable}={Armed})",
            new FormatException("the cause the test fault carries"));
}
