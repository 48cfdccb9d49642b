using System.Diagnostics;
using Raylib_cs;

namespace ConcreteCrown.Desktop;

/// <summary>The executable: opens the window, makes the engine and runs the loop until the player quits.</summary>
public static class DesktopGame
{
    public const string Title = "Concrete Crown";

    public static int Run(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        try
        {
            return Run(options).ExitCode;
        }
        catch (GraphicsDriverException e)
        {
            Console.Error.WriteLine($"{Title} cannot start: {e.Message}");
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            return 3;
        }
    }

    private static readonly TimeSpan LoadingSliceBudget = TimeSpan.FromMilliseconds(40);

    internal static RunResult Run(DesktopOptions options)
    {
        // --- Engine and store (before the window, so the window's settings can be read) ---
        using var input = new RaylibInputBackend();
        var engine = new Engine(new EngineOptions
        {
            StoreFile = new UserDataFile(Path.Combine(UserDataFile.DataFolder("ConcreteCrown"), "profile.json")),
            InputBackend = input,
        });

        // --- Scenes: known before the window opens, so a wrong name costs no window ---
        DesktopScenes.Register(engine.Scenes);
        // A load spends this much of a frame building and switching its scene in, so the loading bar never stalls.
        engine.Scenes.LoadingBudget = LoadingSliceBudget;
        string scene = options.Scene ?? DesktopScenes.DefaultScene;
        if (!engine.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"There is no scene named '{scene}'. Scenes: {string.Join(", ", engine.Scenes.Names)}.");
            engine.Store.Close();
            return new RunResult(2, 0, 0, 0, 0);
        }
        if (options.ThenScene is string then && !engine.Scenes.Exists(then))
        {
            Console.Error.WriteLine($"There is no scene named '{then}'. Scenes: {string.Join(", ", engine.Scenes.Names)}.");
            engine.Store.Close();
            return new RunResult(2, 0, 0, 0, 0);
        }

        // --- Services: the browser, the web and the ad networks' local stand-in ---
        using var web = new HttpWebClient();
        Browser browser = engine.AddSystem(new Browser(new XdgOpenBrowser()));
        var analytics = new Analytics(Path.Combine(UserDataFile.DataFolder("ConcreteCrown"), "analytics.log"));
        engine.AddSystem(AdServices.OnLocalStand(engine, browser, analytics, web, readiness: new LocalAdReadiness { RefillSeconds = 90f }));

        // --- Window ---
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (WindowSettings.ReadAntialiasing(engine.Store) && !options.NoMsaa) flags |= ConfigFlags.Msaa4xHint;
        if (WindowSettings.ReadVSync(engine.Store) && !options.Unthrottled) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        var windowSettings = new WindowSettings();
        if (options.Unthrottled) Raylib.SetTargetFPS(0);
        else windowSettings.Apply(engine.Store);

        // --- Renderer ---
        ShadowSetting shadows = options.Shadows ?? WindowSettings.ReadShadows(engine.Store);
        using var frame = new FrameRenderer(shadows != ShadowSetting.Off);
        var renderScale = new RenderScaleChoice(options.RenderScalePercent);
        RenderWorld.Of(engine);
        ParticleWorld.Of(engine);
        using var ui = new UiRenderer(frame.Targets) { Projector = new MainCameraProjector(), Gathered = (options.Draw & FrameParts.PlainInterface) == 0 };
        // Read once: the loop's code may run unoptimised for a while, where asking a flag of an enum boxes it.
        bool drawWorld = (options.Draw & FrameParts.World) != 0, drawInterface = (options.Draw & FrameParts.Interface) != 0;

        // --- Audio: the audio backend starts here ---
        AudioSystem audio = engine.AddSystem(new AudioSystem(RaylibAudioBackend.Create()) { FallbackListener = static () => Camera.Main?.Transform });

        // --- Scene ---
        engine.Scenes.LoadSceneImmediately(scene);
        // Once the first screen is built, while its first frame is drawn, so that its start is not
        // slowed: the next scene's code gets compiled before the player asks for it.
        CodeWarmUp.Start(RehearsedScene(options), engine.Scenes.LoadingBudget, typeof(DesktopGame).Assembly, typeof(GameScenes).Assembly, typeof(Engine).Assembly);
        if (options.CameraPlacement is var (from, to) && Camera.Main is Camera placed)
        {
            // Held there: the follow camera would otherwise take it straight back to the player.
            FlyThrough.HoldMainCamera();
            placed.Transform.Position = from;
            placed.Transform.LookAt(to);
        }
        if (options.FlyThrough) FlyThrough.AttachToMainCamera();

        // --- Loop ---
        var focus = new FocusPause();
        int frames = 0;
        long uiDraws = 0, uiTicks = 0, uiCpuNanos = 0, triangles = 0, draws = 0, updateTicks = 0, drawTicks = 0, presentTicks = 0, allocatedAtStart = 0;
        double cpuAtStart = 0, processCpuAtStart = 0;
        // Timing starts after the first frames, which upload meshes and compile shaders.
        int warmUp = options.WarmUpFrames;
        var clock = new Stopwatch();
        var switching = new SceneSwitchTimer(options.ThenScene);
        var trips = new SceneTrips(options.Trips, DesktopScenes.DefaultScene, GameScenes.Gameplay);
        AllocationProbe? probe = null;
        var shadowChoice = new AutoShadowChoice();
        FrameRecording? recording = options.Reference && options.Frames > warmUp ? new FrameRecording(options.Frames - warmUp) : null;
        frame.Scene.Recording = recording;
        using DrawCensus? census = options.Census ? new DrawCensus() : null;
        frame.Scene.Census = census;
        ui.Recording = recording;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            if (!options.Unthrottled) windowSettings.Apply(engine.Store);
            focus.Update(Raylib.IsWindowFocused() || options.Frames > 0, engine.Time);
            Camera.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            UiRenderer.SyncScreen();

            long t0 = Stopwatch.GetTimestamp();
            switching.BeforeFrame(engine, frames, t0);
            trips.BeforeFrame(engine);
            engine.Update(options.FixedStep ? 1f / 60f : Raylib.GetFrameTime());
            long t1 = Stopwatch.GetTimestamp();
            switching.Updated(t1);

            frame.RenderScale = renderScale.ForFrame(engine.Store, t1);
            long drawn = probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            if (clock.IsRunning) recording?.BeginFrame();
            // Under a loading screen nothing of the view shows: it is made ready instead.
            bool covered = RenderWorld.Of(engine).IsCovered(engine.Time.FrameCount, out int coverOrder);
            if (drawWorld) frame.DrawWorld(engine, covered);
            else Raylib.ClearBackground(Raylib_cs.Color.Black);
            long t2 = Stopwatch.GetTimestamp();
            drawn = MeasureDraw(probe, frame, drawn);
            // --- Interface: canvases are drawn here, over the 3-D view ---
            ShowcaseHud.Draw(engine, frame);
            bool last = options.Frames > 0 && frames + 1 >= options.Frames;
            if (last && options.CheckInterface) Console.WriteLine(InterfaceCheck.Run(engine, ui, PlainShot(options.Screenshot)));
            else if (drawInterface)
            {
                long uiStart = clock.IsRunning ? MainThreadCpu.ThreadNanoseconds() : 0;
                ui.Draw(engine, covered ? coverOrder : null, readying: covered && engine.Scenes.CurrentLoad is null);
                if (clock.IsRunning) uiCpuNanos += MainThreadCpu.ThreadNanoseconds() - uiStart;
            }
            long t2b = Stopwatch.GetTimestamp();
            // Behind a loading screen, the next scene's text is made ready a font size a frame.
            if (engine.Scenes.CurrentLoad is not null) ui.WarmFonts();
            RenderWorld.Of(engine).Settling = frame.Settling || ui.Readying;
            drawn = MeasureDraw(probe, ui, drawn);

            frames++;
            // The automatic choice is made on the same frames whatever the report's warm-up.
            if (shadowChoice.AfterFrame(!covered && engine.Scenes.CurrentLoad is null, Stopwatch.GetTimestamp()) is double fps && shadows == ShadowSetting.Auto) DecideShadows(frame, fps);
            if (frames == warmUp)
            {
                clock.Start();
                // Read first: reading the processor time allocates, and that is no frame's doing.
                cpuAtStart = MainThreadCpu.Seconds();
                processCpuAtStart = MainThreadCpu.ProcessSeconds();
                if (options.ProbeAllocations) probe = AllocationProbe.Attach(engine);
                if (census is not null) census.Counting = true;
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            }
            if (last && options.Screenshot is not null) Screenshot.Save(options.Screenshot);
            long t3 = Stopwatch.GetTimestamp();
            drawn = probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            Raylib.EndDrawing();
            MeasureDraw(probe, typeof(Raylib), drawn);
            long t4 = Stopwatch.GetTimestamp();
            // The benchmark times the start from its side: it reads this line the moment it comes.
            if (frames == 1 && options.Report) Console.WriteLine(FormattableString.Invariant($"RUN-FIRST-FRAME scene={engine.Scenes.ActiveScene.Name}"));
            // Once the first screen is up, so that its start is not slowed: the city's layout gets
            // worked out before the player asks for it.
            if (frames == 1) CityLayoutPrefetch.Of(engine).Start();
            switching.AfterFrame(engine, t4, options.Report, covered, frame.Ready);
            trips.AfterFrame(engine, frame, ui);
            if (clock.IsRunning)
            {
                triangles += frame.TrianglesDrawn;
                draws += frame.Scene.DrawCalls;
                uiDraws += ui.DrawCalls;
                updateTicks += t1 - t0;
                drawTicks += t2 - t1;
                presentTicks += t4 - t3;
                uiTicks += t2b - t2;
            }

            engine.EndFrame();
            if (last) break;
            // The overdraw is measured on a frame now and then, not timed with the rest.
            if (census is not null && frames > warmUp && (frames - warmUp) % 60 == 30) census.KeepOverdrawItems = true;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        probe?.Detach();
        double cpu = MainThreadCpu.Seconds() - cpuAtStart;
        double others = Math.Max(0, MainThreadCpu.ProcessSeconds() - processCpuAtStart - cpu);
        double referenceFps = recording is null ? 0 : Replay(recording, frame, ui);

        // --- Shutdown ---
        engine.NotifyQuitting();
        int exitCode = 0;
        if (!engine.Store.Close())
        {
            if (engine.Store.Saves)
            {
                Console.Error.WriteLine($"{Title}: your latest progress could not be saved. {engine.Store.SaveProblem}");
                exitCode = 1;
            }
            else
            {
                Console.Error.WriteLine($"{Title}: {engine.Store.SaveProblem}");
            }
        }
        audio.Backend.Dispose();
        frame.Dispose();
        ui.Dispose();
        Raylib.CloseWindow();
        var result = new RunResult(exitCode, Math.Max(0, frames - warmUp), seconds, triangles, draws);
        if (options.Report)
        {
            double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, result.Frames);
            Console.WriteLine(FormattableString.Invariant($"RUN frames={result.Frames} seconds={result.Seconds:0.000} fps={result.FramesPerSecond:0.0} triangles={result.Triangles} draws={result.DrawCalls}"));
            if (recording is not null) Console.WriteLine(FormattableString.Invariant($"RUN-REFERENCE frames={recording.Frames} fps={referenceFps:0.0}"));
            if (probe is not null) Console.Write(probe.Report());
            if (census is not null) Console.Write(census.Report());
            Console.WriteLine(FormattableString.Invariant($"RUN-MS update={ms(updateTicks):0.00} draw={ms(drawTicks):0.00} present={ms(presentTicks):0.00} ui={ms(uiTicks):0.00} cpu={cpu * 1000.0 / Math.Max(1, result.Frames):0.00} others={others * 1000.0 / Math.Max(1, result.Frames):0.00} alloc={allocated / (double)Math.Max(1, result.Frames):0.0} scale={frame.RenderScale:0.00} slice={frame.Scene.Slicer?.SliceTriangles ?? 0} ui-draws={uiDraws / (double)Math.Max(1, result.Frames):0.0} ui-cpu={uiCpuNanos / 1e6 / Math.Max(1, result.Frames):0.000}"));
        }
        return result;
    }

    /// <summary>Where the interface check keeps the plain picture beside the screenshot, when they differ.</summary>
    private static string? PlainShot(string? screenshot) =>
        screenshot is null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(screenshot)) ?? ".", Path.GetFileNameWithoutExtension(screenshot) + ".plain.png");

    /// <summary>The scene worth rehearsing while the first one is up: the gameplay scene, when the game starts at the menu that leads to it.</summary>
    private static string? RehearsedScene(DesktopOptions options) =>
        string.Equals(options.Scene ?? DesktopScenes.DefaultScene, DesktopScenes.DefaultScene, StringComparison.OrdinalIgnoreCase) ? GameScenes.Gameplay : null;

    /// <summary>Tells the probe what a drawing step allocated since <paramref name="since"/>; returns the new mark.</summary>
    private static long MeasureDraw(AllocationProbe? probe, object drawer, long since)
    {
        if (probe is null) return 0;
        probe.AllocatedOutside(drawer, GC.GetAllocatedBytesForCurrentThread() - since);
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The recorded frames' graphics calls made again with no engine behind them; returns their frame rate.</summary>
    private static double Replay(FrameRecording recording, FrameRenderer frame, UiRenderer ui)
    {
        recording.Stop();
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < recording.Frames; f++)
        {
            Raylib.BeginDrawing();
            frame.Replay(recording, f, ui);
            Raylib.EndDrawing();
        }
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return seconds > 0 ? recording.Frames / seconds : 0;
    }

    /// <summary>Automatic shadows: kept if the frames since the warm-up came fast enough, else turned off for this run.</summary>
    private static void DecideShadows(FrameRenderer frame, double fps)
    {
        if (fps >= WindowSettings.AutoShadowsMinimumFps) return;
        frame.Scene.SunShadows = false;
        Log.Info(FormattableString.Invariant($"Sun shadows are off: the first frames shown ran at {fps:0} per second. Set \"{WindowSettings.ShadowsKey}\" to 1 to keep them."));
    }
}
