using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// Runs the game's next frame and writes its picture on a thread of its own while the window's thread plays the
/// picture written before. The two never touch the same thing at once: the window's thread gives the game its
/// input and screen before <see cref="Start"/> and reads it again only after <see cref="Wait"/>. The game is handed
/// to the game thread at the start and back at the wait (<see cref="Game.HandTo"/>), so a touch from the wrong
/// thread in between throws instead of racing.
/// </summary>
public sealed class FrameWorker : IDisposable
{
    /// <summary>Writes the picture of the game as it stands for a view and a framebuffer size into a list.</summary>
    public delegate void Recorder(Letterbox view, (int Width, int Height) framebuffer, DrawList into);

    readonly Game game;
    readonly Recorder record;
    readonly Thread thread;
    // The thread that made the worker (the window's): it holds the game between steps.
    readonly Thread home;
    readonly SemaphoreSlim go = new(0), done = new(0);
    volatile bool stopping;
    bool busy;
    Exception? failure;

    // The step in hand, set before the thread is let go.
    float dt;
    Letterbox view;
    (int Width, int Height) framebuffer;
    DrawList? into;

    public FrameWorker(Game game, Recorder record)
    {
        this.game = game;
        this.record = record;
        thread = new Thread(Run, 16 * 1024 * 1024) { IsBackground = true, Name = "Game" };
        home = Thread.CurrentThread;
        game.HandTo(home);
        thread.Start();
    }

    /// <summary>Milliseconds the last step spent in the game's frame, and in writing its picture.</summary>
    public double UpdateMs { get; private set; }
    public double RecordMs { get; private set; }

    /// <summary>Bytes the last step allocated.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>
    /// Lets the game run one frame of <paramref name="frameSeconds"/> and write the result into <paramref name="list"/>;
    /// with no list the frame runs and nothing is written (a minimised window shows nothing).
    /// </summary>
    public void Start(float frameSeconds, Letterbox frameView, (int Width, int Height) framebufferSize, DrawList? list)
    {
        if (busy) throw new InvalidOperationException("a frame is already running");
        dt = frameSeconds;
        view = frameView;
        framebuffer = framebufferSize;
        into = list;
        busy = true;
        game.HandTo(thread);
        go.Release();
    }

    /// <summary>Waits for the step started last; what it threw is thrown here. Without a step running it returns at once.</summary>
    public void Wait()
    {
        if (!busy) return;
        done.Wait();
        busy = false;
        game.HandTo(home);
        if (failure is Exception e)
        {
            failure = null;
            ExceptionDispatchInfo.Throw(e);
        }
    }

    /// <summary>Runs one frame and writes its picture on the calling thread (the serial loop), timed as a step is.</summary>
    public void RunHere(float frameSeconds, Letterbox frameView, (int Width, int Height) framebufferSize, DrawList list)
    {
        Wait();
        Step(frameSeconds, frameView, framebufferSize, list);
    }

    /// <summary>Runs one frame of the game on the calling thread and writes no picture (a minimised window's frames).</summary>
    public void StepNow(float frameSeconds)
    {
        Wait();
        using var _ = game.Enter();
        game.Frame(frameSeconds);
    }

    /// <summary>Writes the picture of the game as it stands, on the calling thread, with no frame run.</summary>
    public void RecordNow(Letterbox frameView, (int Width, int Height) framebufferSize, DrawList list)
    {
        Wait();
        using var _ = game.Enter();
        record(frameView, framebufferSize, list);
    }

    void Run()
    {
        while (true)
        {
            go.Wait();
            if (stopping) return;
            try { Step(dt, view, framebuffer, into); }
            catch (Exception e)
            {
                // Thrown again on the window's thread: the crash report still says where it happened.
                e.Data[CrashReporter.ThreadKey] = "Game";
                failure = e;
            }
            done.Release();
        }
    }

    void Step(float frameSeconds, Letterbox frameView, (int Width, int Height) framebufferSize, DrawList? list)
    {
        // The picture is written inside the game too, so the hand-over check covers it.
        using var _ = game.Enter();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        game.Frame(frameSeconds);
        long updated = Stopwatch.GetTimestamp();
        if (list != null) record(frameView, framebufferSize, list);
        UpdateMs = Stopwatch.GetElapsedTime(start, updated).TotalMilliseconds;
        RecordMs = Stopwatch.GetElapsedTime(updated).TotalMilliseconds;
        AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    public void Dispose()
    {
        try { Wait(); } catch (Exception) { /* already reported by the loop, or the game is going away */ }
        stopping = true;
        go.Release();
        thread.Join(2000);
        game.HandTo(null);
        go.Dispose();
        done.Dispose();
    }
}
