using System.Diagnostics;
using ConcreteCrown.Platform;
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
        return Run(options).ExitCode;
    }

    internal static RunResult Run(DesktopOptions options)
    {
        // --- Engine and store (before the window, so the window's settings can be read) ---
        var engine = new Engine(new EngineOptions
        {
            StoreFile = new UserDataFile(Path.Combine(UserDataFile.DataFolder("ConcreteCrown"), "profile.json")),
            InputBackend = new RaylibInputBackend(),
        });

        // --- Window ---
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (WindowSettings.ReadVSync(engine.Store) && !options.Unthrottled) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        var windowSettings = new WindowSettings();
        if (options.Unthrottled) Raylib.SetTargetFPS(0);
        else windowSettings.Apply(engine.Store);

        // --- Renderer ---
        using var frame = new FrameRenderer();
        RenderWorld.Of(engine);
        ParticleWorld.Of(engine);
        using var ui = new UiRenderer { Projector = new MainCameraProjector() };

        // --- Audio: the audio backend starts here ---

        // --- Scenes ---
        DesktopScenes.Register(engine.Scenes);
        string scene = options.Scene ?? DesktopScenes.DefaultScene;
        if (!engine.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"There is no scene named '{scene}'. Scenes: {string.Join(", ", DesktopScenes.Names)}.");
            scene = DesktopScenes.DefaultScene;
        }
        engine.Scenes.LoadSceneImmediately(scene);
        if (options.FlyThrough) FlyThrough.AttachToMainCamera();

        // --- Loop ---
        var focus = new FocusPause();
        int frames = 0;
        long triangles = 0;
        var clock = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            if (!options.Unthrottled) windowSettings.Apply(engine.Store);
            WindowSettings.HandleFullscreenKeys();
            focus.Update(Raylib.IsWindowFocused() || options.Frames > 0, engine.Time);
            Camera.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            UiRenderer.SyncScreen();

            engine.Update(Raylib.GetFrameTime());

            Raylib.BeginDrawing();
            frame.DrawWorld(engine);
            // --- Interface: canvases are drawn here, over the 3-D view ---
            ShowcaseHud.Draw(engine, frame);
            ui.Draw(engine);

            frames++;
            bool last = options.Frames > 0 && frames >= options.Frames;
            if (last && options.Screenshot is not null) Screenshot.Save(options.Screenshot);
            Raylib.EndDrawing();
            triangles += frame.TrianglesDrawn;

            engine.EndFrame();
            if (last) break;
        }
        double seconds = clock.Elapsed.TotalSeconds;

        // --- Shutdown ---
        engine.Store.Save();
        frame.Dispose();
        ui.Dispose();
        Raylib.CloseWindow();
        return new RunResult(0, frames, seconds, triangles);
    }
}
