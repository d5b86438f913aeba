using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// Runs the game's next frame and writes its picture on a thread of its own while the window's thread plays the
/// picture written before. The two never touch the same thing at once: the window's thread gives the game its
/// input and screen before <see cref="Start"/> and reads it again only after <see cref="Wait"/>.
/// </summary>
public sealed class FrameWorker : IDisposable
{
    /// <summary>Writes the picture of the game as it stands for a view and a framebuffer size into a list.</summary>
    public delegate void Recorder(Letterbox view, (int Width, int Height) framebuffer, DrawList into);

    readonly Game game;
    readonly Recorder record;
    readonly Thread thread;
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
        thread.Start();
    }

    /// <summary>Milliseconds the last step spent in the game's frame, and in writing its picture.</summary>
    public double UpdateMs { get; private set; }
    public double RecordMs { get; private set; }

    /// <summary>Bytes the last step allocated.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Lets the game run one frame of <paramref name="frameSeconds"/> and write the result into <paramref name="list"/>.</summary>
    public void Start(float frameSeconds, Letterbox frameView, (int Width, int Height) framebufferSize, DrawList list)
    {
        if (busy) throw new InvalidOperationException("a frame is already running");
        dt = frameSeconds;
        view = frameView;
        framebuffer = framebufferSize;
        into = list;
        busy = true;
        go.Release();
    }

    /// <summary>Waits for the step started last; what it threw is thrown here. Without a step running it returns at once.</summary>
    public void Wait()
    {
        if (!busy) return;
        done.Wait();
        busy = false;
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

    /// <summary>Writes the picture of the game as it stands, on the calling thread, with no frame run.</summary>
    public void RecordNow(Letterbox frameView, (int Width, int Height) framebufferSize, DrawList list)
    {
        Wait();
        record(frameView, framebufferSize, list);
    }

    void Run()
    {
        while (true)
        {
            go.Wait();
            if (stopping) return;
            try { Step(dt, view, framebuffer, into!); }
            catch (Exception e) { failure = e; }
            done.Release();
        }
    }

    void Step(float frameSeconds, Letterbox frameView, (int Width, int Height) framebufferSize, DrawList list)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        game.Frame(frameSeconds);
        long updated = Stopwatch.GetTimestamp();
        record(frameView, framebufferSize, list);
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
        go.Dispose();
        done.Dispose();
    }
}
