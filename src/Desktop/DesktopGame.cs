using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;

namespace ConcreteCrown.Desktop;

/// <summary>The executable: opens the window, makes the engine and runs the loop until the player quits.</summary>
public static class DesktopGame
{
    public const string Title = "Concrete Crown";

    public static int Run(string[] args)
    {
        int maxFrames = ReadFrameLimit(args);
        string? screenshot = ReadOption(args, "--screenshot");
        string? sceneName = ReadOption(args, "--scene");
        (int width, int height) = ReadWindowSize(ReadOption(args, "--window"));

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, Title);
        Raylib.SetExitKey(KeyboardKey.Null);

        var engine = new Engine(new EngineOptions
        {
            StoreFile = new UserDataFile(Path.Combine(UserDataFile.DataFolder("ConcreteCrown"), "profile.json")),
            InputBackend = new RaylibInputBackend(),
        });
        PlaceholderScene.Register(engine.Scenes);
        UiShowcaseScene.Register(engine.Scenes);
        bool showcase = string.Equals(sceneName, UiShowcaseScene.Name, StringComparison.OrdinalIgnoreCase);
        engine.Scenes.LoadSceneImmediately(showcase ? UiShowcaseScene.Name : PlaceholderScene.Name);
        var ui = new UiRenderer();

        int frames = 0;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            UiRenderer.SyncScreen();
            engine.Update(Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            if (showcase) UiShowcaseScene.DrawBackdrop();
            else PlaceholderScene.Draw(engine);
            ui.Draw(engine);
            Raylib.EndDrawing();
            engine.EndFrame();
            frames++;
            if (screenshot is not null && frames == Math.Max(1, maxFrames) - 1) Raylib.TakeScreenshot(screenshot);
            if (maxFrames > 0 && frames >= maxFrames) break;
        }

        engine.Store.Save();
        ui.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static int ReadFrameLimit(string[] args) =>
        int.TryParse(ReadOption(args, "--frames"), out int n) && n > 0 ? n : 0;

    /// <summary>"--window 1920x1080"; 1280×720 when absent or malformed.</summary>
    private static (int Width, int Height) ReadWindowSize(string? value)
    {
        string[] parts = value?.Split('x') ?? [];
        return parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w > 0 && h > 0 ? (w, h) : (1280, 720);
    }

    private static string? ReadOption(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
