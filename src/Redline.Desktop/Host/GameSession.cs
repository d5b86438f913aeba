using Redline;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>A data folder that another running game holds, or whose lock cannot be taken at all.</summary>
public sealed class DataFolderInUseException(string dataDir, string? lockProblem = null)
    : Exception(lockProblem == null
        ? $"another Redline is already running on the data folder {dataDir}; one game per save: close it first"
        : $"the data folder {dataDir} cannot be locked ({lockProblem}), so another game could be writing the same save; one game per save: mend the folder first")
{
    public string DataDirectory { get; } = dataDir;
}

/// <summary>One game set up for a host: data folder, log, preferences store and the installed content.</summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Exit code when the data folder is held by another running game, or its lock cannot be taken.</summary>
    public const int InUseExitCode = 3;

    /// <summary>Analytics calls a session keeps in memory, newest last.</summary>
    public const int SessionRecords = 256;

    public Game Game { get; }
    public GameLog Log { get; }
    public LaunchOptions Launch { get; }
    public string DataDirectory => Launch.DataDirectory;
    public string LogPath { get; }
    readonly InstanceLock folderLock;
    bool disposed;

    GameSession(Game game, GameLog log, LaunchOptions launch, string logPath, InstanceLock folderLock)
    {
        Game = game; Log = log; Launch = launch; LogPath = logPath; this.folderLock = folderLock;
    }

    /// <summary>A data folder held for one game, not yet set up: what <see cref="Claim"/> returns and <see cref="Build"/> takes.</summary>
    public sealed class FolderClaim : IDisposable
    {
        internal FolderClaim(string dataDir, InstanceLock folderLock)
        {
            DataDirectory = dataDir; Lock = folderLock;
        }

        public string DataDirectory { get; }
        internal InstanceLock Lock { get; }
        internal bool Taken;

        /// <summary>Lets the folder go when no session took it over.</summary>
        public void Dispose() { if (!Taken) Lock.Dispose(); }
    }

    /// <summary>Takes the data folder for this game: the cheap first step, so a second game is refused before anything else.</summary>
    /// <exception cref="DataFolderInUseException">Another game runs on the same data folder.</exception>
    public static FolderClaim Claim(HostOptions options)
    {
        string dataDir = DataFolder.Resolve(options.DataDir, options.Headless);
        // The lock comes first: a second game must not even rotate the first one's log.
        var folderLock = InstanceLock.TryAcquire(dataDir, out string? lockProblem) ?? throw new DataFolderInUseException(dataDir, lockProblem);
        return new FolderClaim(dataDir, folderLock);
    }

    /// <summary>Prepares the data folder and log, creates the game and installs the content into it.</summary>
    /// <exception cref="DataFolderInUseException">Another game runs on the same data folder.</exception>
    public static GameSession Start(HostOptions options, IGameContent content, IClock? clock = null, int screenWidth = HostOptions.DefaultWidth, int screenHeight = HostOptions.DefaultHeight,
        GameLog? log = null)
    {
        var claim = Claim(options);
        try { return Build(claim, options, content, clock, screenWidth, screenHeight, log); }
        finally { claim.Dispose(); }
    }

    /// <summary>The rest of <see cref="Start"/> on a claimed folder; the session owns the claim's lock from then on
    /// (on failure the claim keeps it, for its owner to dispose). Touches no window: it may run beside the window's set-up.</summary>
    public static GameSession Build(FolderClaim claim, HostOptions options, IGameContent content, IClock? clock = null, int screenWidth = HostOptions.DefaultWidth,
        int screenHeight = HostOptions.DefaultHeight, GameLog? log = null)
    {
        string dataDir = claim.DataDirectory;
        // The terminal shows what needs attention; the file keeps every line (--dev shows them all).
        // The last lines are kept in memory for a crash report.
        log ??= new GameLog { ToConsole = true, Record = true, MaxRecorded = CrashReporter.LogLines };
        log.ConsoleLevel = options.Dev ? LogLevel.Info : LogLevel.Warning;
        string logPath = Path.Combine(dataDir, DataFolder.LogFileName);
        try { logPath = DataFolder.PrepareLog(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        log.OpenFile(logPath);
        // The first line says which build wrote the log, for anyone reading it later.
        log.Info(BuildLine());
        var launch = options.ToLaunchOptions(dataDir);
        var prefs = Preferences.Open(dataDir, log);
        var game = new Game(new GameOptions { Clock = clock, Seed = options.Seed, Log = log, Prefs = prefs });
        game.Application.DataPath = dataDir;
        game.Application.IsDevelopment = options.Dev;
        game.Screen.Width = Math.Max(1, screenWidth);
        game.Screen.Height = Math.Max(1, screenHeight);
        log.Info($"Redline: content '{content.Name}', data in {dataDir}");
        using (game.Enter()) content.Install(game, launch);
        // The event log file keeps every analytics call; in memory a session keeps only the latest few, which
        // nothing in the game reads back (a long run would otherwise hold thousands, over a megabyte).
        if (game.Services.Get<EventRecorder>() is { } recorder) recorder.Capacity = SessionRecords;
        if (!options.Headless && CrashReporter.TakeUnnoticedReport(dataDir) is { } report)
        {
            log.Warning("The last run stopped after an error; its crash report is " + report);
            StartNotices.Of(game).Post(CrashReporter.NoticeText(report));
        }
        claim.Taken = true;
        return new GameSession(game, log, launch, logPath, claim.Lock);
    }

    /// <summary>The build and the machine it runs on, as one line: "Redline 1.0.0+1a2b3c4 on linux-x64, .NET 10.0.1".</summary>
    public static string BuildLine() =>
        $"Redline {GameVersion.Full} on {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}";

    /// <summary>The application quits: quit notices run and the store is flushed.</summary>
    public void Quit()
    {
        try { Game.Quit(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>
    /// After a crash: closes everything without the quit notices and without writing what the broken frame left
    /// unwritten, so the save stays as the last whole frame wrote it. Nothing here throws.
    /// </summary>
    public void Abandon()
    {
        if (disposed) return;
        disposed = true;
        Try(Game.Prefs.Abandon);
        Try(Game.Dispose);
        Log.Close();
        folderLock.Dispose();
    }

    /// <summary>Quits and closes everything; nothing here throws (a full disk at quit leaves the save as it was).</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Quit();
        Try(Game.Dispose);
        Try(Game.Prefs.Dispose);
        Log.Close();
        folderLock.Dispose();
    }

    void Try(Action close)
    {
        try { close(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
