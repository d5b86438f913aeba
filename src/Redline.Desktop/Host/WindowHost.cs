using System.Diagnostics;
using Raylib_cs;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// The window and its main loop: each pass hands the game its input and lets it run its next frame on the game's
/// thread, meanwhile plays the picture of the frame before and presents it, then plays the sounds the game asked
/// for and waits for the game's target frame rate.
/// </summary>
public static class WindowHost
{
    /// <summary>Frames of an empty window drawn after the game for <c>--bench</c>'s floor figures.</summary>
    const int FloorFrames = 240;

    /// <summary>Times the run's busiest frame is drawn again for <c>--bench</c>'s replay figures.</summary>
    const int ReplayFrames = 240;

    public static int Run(HostOptions options, IGameContent content, QuitSignals signals)
    {
        CrashReporter.Current.WindowOpening();
        try { return RunWindow(options, content, signals); }
        finally { CrashReporter.Current.WindowClosed(); }
    }

    static int RunWindow(HostOptions options, IGameContent content, QuitSignals signals)
    {
        // The data folder is claimed before the window opens: a folder in use is refused without a window flashing up.
        GameSession.FolderClaim claim;
        try { claim = GameSession.Claim(options); }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return GameSession.InUseExitCode;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("ERROR could not start: " + e);
            return 1;
        }
        var crash = CrashReporter.Current;
        crash.DataDirectory = claim.DataDirectory;

        if (!DisplayProbe.CanOpenWindow(out string noDisplay))
        {
            Console.Error.WriteLine("ERROR could not open a window: " + noDisplay + " (on a machine without a screen try xvfb-run -a, or --headless)");
            claim.Dispose();
            return 1;
        }
        // The game is built on a worker while this thread opens the window: the window library's set-up (a GL
        // context, ~90 ms on a software renderer) and the scene's build (~70-100 ms) no longer add up before the
        // first frame. Nothing touches the game until the build is joined.
        var building = Task.Run(() =>
        {
            var built = GameSession.Build(claim, options, content, null, options.WindowWidth, options.WindowHeight);
            TestFault.OnStartUp(signals);
            return built;
        });
        // The font is drawn into its atlas meanwhile too: only its upload needs the window.
        string? fontError = null;
        var baking = Task.Run(() => FontBake.Build(FontSet.DefaultPath, out fontError));
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Always run: minimised, the library's poll would otherwise wait for events, and the game would stop earning.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Redline");
        bool windowReady = Raylib.IsWindowReady();
        GameSession session;
        if (windowReady) crash.Graphics = GlInfo.Describe();
        try { session = building.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            // The game could not be built: a fault of the game's, reported like any other.
            claim.Dispose();
            if (windowReady) Raylib.CloseWindow();
            return crash.Crash(e, "start-up", Console.Error);
        }
        if (!windowReady)
        {
            Console.Error.WriteLine("ERROR could not open a window (is there a display? try xvfb-run -a)");
            session.Dispose();
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        var startView = CurrentLetterbox();
        session.Game.Screen.Width = Math.Max(1, startView.Width);
        session.Game.Screen.Height = Math.Max(1, startView.Height);

        int exitCode = 0;
        var log = session.Log;
        crash.Log = log;
        bool crashed = false;
        AudioOutput? audio = null;
        FrameRenderer? renderer = null;
        try
        {
            audio = AudioOutput.Open(log);
            renderer = new FrameRenderer(session.Game, log, FontSet.FromBake(baking.GetAwaiter().GetResult(), fontError, log));
            WindowIcon.Apply(renderer.Fonts, log);
            exitCode = Loop(options, session, audio, renderer, signals);
            // A thread of its own crashed: reported there; the save is left as the last whole frame wrote it.
            if (crash.Crashed) { crash.WaitForReport(); crashed = true; exitCode = CrashReporter.ExitCode; }
        }
        catch (Exception e)
        {
            crashed = true;
            exitCode = crash.Crash(e, "window", Console.Error);
        }
        finally
        {
            // Nothing at quit may end the program with an error: the save is already flushed or as it was.
            if (crashed) session.Abandon();
            else session.Dispose();
            try
            {
                renderer?.Dispose();
                audio?.Dispose();
                Raylib.CloseWindow();
            }
            catch (Exception e) { Console.Error.WriteLine("ERROR at quit: " + e.Message); }
        }
        return exitCode;
    }

    static int Loop(HostOptions options, GameSession session, AudioOutput audio, FrameRenderer renderer, QuitSignals signals)
    {
        var game = session.Game;
        var log = session.Log;
        // Under --autoplay the bot owns the pointer and the window's input is not read.
        string noDevicePresses = "";
        using var devicePresses = options.Autoplay ? null : RawButtonPresses.TryOpen(out noDevicePresses);
        if (!options.Autoplay && devicePresses == null) log.Info("Input: quick clicks may be lost (" + noDevicePresses + ")");
        var input = new InputBridge(devicePresses);
        Action? pollBetweenFrames = options.Autoplay ? null : input.PollBetweenFrames;
        var sounds = new SoundPlayer(audio, log);
        int capacity = options.Frames ?? 60 * 60 * 10;
        var stats = options.Bench ? new FrameStats(capacity) : null;
        var capture = options.Bench ? new DrawCapture(FrameStats.DefaultWarmupFrames) : null;
        var sampler = options.Bench ? new ReplaySampler(capacity / ReplaySampler.Every + 1) : null;
        var latency = options.Bench ? new LatencyProbe(LatencyEvery, FrameStats.DefaultWarmupFrames) : null;
        bool threaded = options.Loop == LoopMode.Threaded, overlap = options.Loop == LoopMode.Overlap;
        // Overlap: the step for the next picture starts this long before the pass that shows it (what recent steps took, and a margin).
        var recentSteps = new double[30];
        int stepCount = 0;
        bool pending = false, stepReady = false, stepMarked = false;
        long previousSample = 0;
        var pacer = new FramePacer();
        bool minimized = false, hiddenBefore = false;
        double hiddenFrames = 0;
        long hiddenSince = 0, hiddenSteps = 0;
        int frame = 0;
        bool screenshotTaken = false, signalledWhileStarting = false;
        FrameWorker.Recorder record = renderer.Record;
        if (TestFault.Armed == "game")
        {
            int gameFrames = 0;
            record = (view, framebuffer, into) => { TestFault.OnGameFrame(++gameFrames); renderer.Record(view, framebuffer, into); };
        }
        using var worker = new FrameWorker(game, record);
        // The picture on screen this pass, and (two-thread loop) the one the game writes meanwhile for the next.
        DrawList shown = new(), next = new();
        Letterbox shownView = default, nextView = default;

        // The bench's sampled frame, drawn again between the game's (made once: the run allocates nothing for it).
        DrawList? sampleList = null;
        Action playSample = () => renderer.Play(sampleList!);
        Func<bool, double> samplePass = replay => PacedFrame(replay ? playSample : FrameRenderer.DrawEmpty);

        // Two-thread loop: the first frame runs before the loop; from then on each pass plays one picture while the
        // game runs the frame after it, so a picture shows the input of the pass before.
        long previousStart = Stopwatch.GetTimestamp();
        if (threaded)
        {
            shownView = GiveFrameInput(options, game, input, ref minimized);
            worker.Start(1f / 60f, shownView, Framebuffer(), shown);
            worker.Wait();
            sounds.Play(game);
        }

        // Overlap: the game's step for the next picture, from the input of this moment, on its thread.
        void StartOverlapStep()
        {
            long now = Stopwatch.GetTimestamp();
            float stepDt = options.FixedStep || previousSample == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(previousSample, now).TotalSeconds;
            previousSample = now;
            shownView = GiveFrameInput(options, game, input, ref minimized);
            stepMarked = latency?.HandOver(Stopwatch.GetTimestamp()) ?? false;
            worker.Start(stepDt, shownView, Framebuffer(), shown);
        }

        while (true)
        {
            // Overlap: the step started in the quiet end of the pass before is finished first: nothing else may touch the
            // game (a late one counts in this pass's time).
            long passStart = Stopwatch.GetTimestamp();
            double cpuStart = sampler != null ? CpuClock.Milliseconds() : 0;
            if (pending) { worker.Wait(); pending = false; NoteStep(recentSteps, ref stepCount, worker); }
            if (game.Application.QuitRequested || CrashReporter.Current.Crashed) break;
            // The close button's request is kept by the bridge: the next poll would clear it in the library.
            if (input.CloseRequested || Raylib.WindowShouldClose()) { log.Info("Quit: the window was closed"); break; }
            // A signal that came while the game was starting is answered after its first frame: the scene is then up
            // and its quit notices write what a quit writes.
            if (frame == 0) signalledWhileStarting = signals.Received != null;
            else if (signals.Received is string signal) { log.Info("Quit: " + signal + (signalledWhileStarting ? " (while starting)" : "")); break; }
            long start = passStart;
            float dt = options.FixedStep || (frame == 0 && !threaded) ? 1f / 60f : (float)Stopwatch.GetElapsedTime(previousStart, start).TotalSeconds;
            previousStart = start;
            bool last = options.Frames is int n && frame + 1 >= n;
            if (!last && Raylib.IsWindowMinimized())
            {
                // Minimised: nothing is drawn and the game keeps earning. It wakes ten times a second and runs the
                // frames of 1/60 s that the time since asks for, on this thread: the same steps as on screen, for a
                // few wake-ups a second instead of sixty on each of two threads.
                int rate = GameRate(game);
                GiveFrameInput(options, game, input, ref minimized);
                if (!hiddenBefore) { hiddenSince = start; hiddenSteps = 0; log.Info("Window: minimised; the game runs on without drawing"); }
                hiddenFrames += dt * rate;
                for (; hiddenFrames >= 1; hiddenFrames--, hiddenSteps++) worker.StepNow(1f / rate);
                sounds.Drop(game);
                frame++;
                hiddenBefore = true;
                SleepUntil(start, MinimizedWakeSeconds);
                if (pollBetweenFrames != null) pollBetweenFrames();
                else Raylib.PollInputEvents();
                continue;
            }
            if (hiddenBefore)
            {
                // Back on screen: the picture kept from before is out of date, so the one shown first is written now.
                hiddenBefore = false;
                shownView = CurrentLetterbox();
                worker.RecordNow(shownView, Framebuffer(), shown);
                log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Window: back on screen after {0:F1} s minimised, in which the game ran {1} frames without drawing",
                    Stopwatch.GetElapsedTime(hiddenSince).TotalSeconds, hiddenSteps));
            }
            latency?.BeginPass(frame, start, Stopwatch.Frequency / Math.Max(1, game.Application.TargetFrameRate > 0 ? game.Application.TargetFrameRate : FramePacer.DefaultRate));
            bool marked = false;

            if (threaded)
            {
                if (!last)
                {
                    nextView = GiveFrameInput(options, game, input, ref minimized);
                    marked = latency?.HandOver(Stopwatch.GetTimestamp()) ?? false;
                    worker.Start(dt, nextView, Framebuffer(), next);
                }
            }
            else if (overlap)
            {
                // The picture was written before this pass began (below); only the first pass, and one after the window
                // came back or the bench drew its own frames, writes it now.
                if (!stepReady)
                {
                    StartOverlapStep();
                    worker.Wait();
                    NoteStep(recentSteps, ref stepCount, worker);
                }
                stepReady = false;
                marked = stepMarked;
                stepMarked = false;
                if (marked) BenchMark.Stamp(shown, shownView);
                sounds.Play(game);
            }
            else
            {
                // Serial loop: the game runs its frame and writes its picture now, from the input of this moment.
                shownView = GiveFrameInput(options, game, input, ref minimized);
                if (latency?.HandOver(Stopwatch.GetTimestamp()) == true) marked = true;
                worker.RunHere(dt, shownView, Framebuffer(), shown);
                if (marked) BenchMark.Stamp(shown, shownView);
            }
            long stepped = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            renderer.Play(shown);
            if (last && options.Screenshot != null) { Screenshot.Save(options.Screenshot, CurrentLetterbox(), log); screenshotTaken = true; }
            bool markSeen = latency is { Watching: true } && BenchMark.Seen(shownView, Raylib.GetRenderHeight());
            Raylib.EndDrawing();
            long presented = Stopwatch.GetTimestamp();
            latency?.Presented(presented, markSeen);
            if (!options.Autoplay) input.Collect();
            if (threaded)
            {
                worker.Wait();
                if (marked) BenchMark.Stamp(next, nextView);
            }
            if (!overlap) sounds.Play(game);
            long done = Stopwatch.GetTimestamp();

            TestFault.OnWindowFrame(frame);
            if (frame == 0 && stats != null) stats.FirstFrameMs = FrameStats.MillisecondsSinceLaunch();
            bool stepBeside = (threaded && !last) || overlap;
            stats?.Add(Stopwatch.GetElapsedTime(start, done).TotalMilliseconds,
                threaded && !stepBeside ? 0 : worker.UpdateMs,
                Stopwatch.GetElapsedTime(threaded || overlap ? start : stepped, presented).TotalMilliseconds,
                stepBeside ? worker.AllocatedBytes : 0,
                threaded && !stepBeside ? 0 : worker.RecordMs);
            var played = shown;
            if (capture != null) shown = capture.Keep(shown);
            frame++;
            if (last) break;
            if (threaded) { (shown, next) = (next, shown); (shownView, nextView) = (nextView, shownView); }
            long nextStart = start + FramePacer.Period(game.Application.TargetFrameRate);
            bool sampleDue = sampler != null && ReplaySampler.Due(frame - 1 - FrameStats.DefaultWarmupFrames) && latency is not { Busy: true };
            if (overlap && !sampleDue)
            {
                // The quiet end of the frame: sleep until just enough is left for the next step, take the input of that
                // moment and let the game run and write the next picture on its thread, then sleep out the frame.
                pacer.WaitUntil(nextStart - Lead(recentSteps, stepCount, nextStart - start), pollBetweenFrames);
                StartOverlapStep();
                pending = stepReady = true;
                pacer.WaitUntil(nextStart, pollBetweenFrames);
            }
            else pacer.WaitUntil(nextStart, pollBetweenFrames);

            if (sampler != null)
            {
                sampler.GameFrame(CpuClock.Milliseconds() - cpuStart);
                if (sampleDue)
                {
                    // Between two game frames, with the game thread idle: the frame just shown, drawn again beside empty frames.
                    sampleList = played;
                    long took = sampler.Sample(samplePass);
                    previousStart += took;   // the game's clock does not count the bench's own frames
                    if (previousSample != 0) previousSample += took;
                }
            }
        }

        worker.Wait();
        if (options.Screenshot != null && !screenshotTaken)
        {
            // The window was closed before the frame count: draw the game once more for the picture.
            var view = CurrentLetterbox();
            worker.RecordNow(view, Framebuffer(), next);
            Raylib.BeginDrawing();
            renderer.Play(next);
            Screenshot.Save(options.Screenshot, view, log);
            Raylib.EndDrawing();
        }

        session.Quit();
        if (stats != null && capture != null && sampler != null && latency != null)
        {
            foreach (var line in stats.Report("bench", includeProcessFigures: true)) log.Report(line);
            log.Report("bench loop: " + (threaded ? "two-thread (the game runs the next frame beside the draw)"
                : overlap ? "overlap (the game runs the next frame in the quiet end of the one before, just in time)" : "serial (input, frame, picture, present)"));
            var floor = MeasureFloor();
            foreach (var line in floor.Report("bench floor (empty window)", includeProcessFigures: false)) log.Report(line);
            var busiest = capture.Busiest;
            FrameStats? replay = null;
            if (busiest != null)
            {
                foreach (var line in BenchReport.Counts("bench busiest frame", busiest, capture)) log.Report(line);
                log.Report(string.Format(System.Globalization.CultureInfo.InvariantCulture, "bench culling: {0:F1} renderers a frame outside the view, {1:F1} in the fog",
                    renderer.CulledOutside / (double)Math.Max(1, frame), renderer.CulledInFog / (double)Math.Max(1, frame)));
                replay = MeasureReplay(renderer, busiest);
                foreach (var line in replay.Report("bench replay (busiest frame, plain calls)", includeProcessFigures: false)) log.Report(line);
            }
            foreach (var line in sampler.Report("bench")) log.Report(line);
            log.Report(latency.Report("bench"));
            foreach (var line in BenchReport.Limits("bench", stats, floor, replay, sampler)) log.Report(line);
        }
        return 0;
    }

    static readonly FramePacer BenchPacer = new();

    static void NoteStep(double[] recent, ref int count, FrameWorker worker) => recent[count++ % recent.Length] = worker.UpdateMs + worker.RecordMs;

    /// <summary>How long before a pass its step starts in the overlap loop: the longest of the recent steps with a quarter more and half a millisecond, within a millisecond and half the frame.</summary>
    static long Lead(double[] recent, int count, long periodTicks)
    {
        double longest = 0;
        for (int i = 0; i < Math.Min(count, recent.Length); i++) longest = Math.Max(longest, recent[i]);
        double ms = Math.Clamp(longest * 1.25 + 0.5, 1.0, periodTicks * 500.0 / Stopwatch.Frequency);
        return (long)(ms * Stopwatch.Frequency / 1000.0);
    }

    /// <summary>Passes between two click-to-picture trials of <c>--bench</c>.</summary>
    const int LatencyEvery = 45;

    // One frame drawn and presented, then paced at 60 a second like the game's; its time from start to present.
    static double PacedFrame(Action draw)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        draw();
        Raylib.EndDrawing();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        BenchPacer.Wait(start, 60);
        return ms;
    }

    /// <summary>Hands the game this pass's screen and input; the game must not be running.</summary>
    static Letterbox GiveFrameInput(HostOptions options, Game game, InputBridge input, ref bool minimized)
    {
        game.VerifyAccess();
        var view = CurrentLetterbox();
        game.Screen.Width = view.Width;
        game.Screen.Height = view.Height;
        game.Screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;

        // Under --autoplay the bot owns the pointer: the window's mouse would release its presses.
        if (!options.Autoplay) input.Feed(game.Input, view);
        if (options.Autoplay ? Raylib.IsKeyPressed(KeyboardKey.F11) : game.Input.GetKeyDown(Key.F11)) Raylib.ToggleBorderlessWindowed();
        bool nowMinimized = Raylib.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            game.Pause(minimized);
            // Nobody sees particles in a minimised window; emitters still count their bursts.
            game.Animation.SimulateParticles = !minimized;
        }
        return view;
    }

    /// <summary>How often a minimised window's loop wakes to run the game and read the window's events.</summary>
    const double MinimizedWakeSeconds = 0.1;

    static int GameRate(Game game) =>
        game.Application.TargetFrameRate > 0 ? Math.Min(game.Application.TargetFrameRate, 1000) : FramePacer.DefaultRate;

    /// <summary>Sleeps, in one piece, until <paramref name="seconds"/> after <paramref name="passStart"/>.</summary>
    static void SleepUntil(long passStart, double seconds)
    {
        var left = TimeSpan.FromSeconds(seconds) - Stopwatch.GetElapsedTime(passStart);
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }

    static (int Width, int Height) Framebuffer() => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>The same window with nothing but a clear and a present: what a frame costs at least.</summary>
    static FrameStats MeasureFloor() => MeasureFrames(FloorFrames, FrameRenderer.DrawEmpty);

    /// <summary>The recorded busiest frame drawn again and again through plain library calls: that content's limit.</summary>
    static FrameStats MeasureReplay(FrameRenderer renderer, DrawList list) =>
        MeasureFrames(ReplayFrames, () => renderer.Play(list));

    // Frames paced at 60 a second like the game's, each timed from its start to its present.
    static FrameStats MeasureFrames(int frames, Action draw)
    {
        var stats = new FrameStats(frames, warmupFrames: 30);
        var pacer = new FramePacer();
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
            stats.Add(0, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            pacer.Wait(start, 60);
        }
        return stats;
    }

    static Letterbox CurrentLetterbox() =>
        Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), HostOptions.DefaultWidth, HostOptions.DefaultHeight);
}
