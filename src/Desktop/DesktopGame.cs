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

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, Title);
        Raylib.SetExitKey(KeyboardKey.Null);

        var engine = new Engine(new EngineOptions
        {
            StoreFile = new UserDataFile(Path.Combine(UserDataFile.DataFolder("ConcreteCrown"), "profile.json")),
            InputBackend = new RaylibInputBackend(),
        });
        AudioSystem audio = engine.AddSystem(new AudioSystem(RaylibAudioBackend.Create()));
        PlaceholderScene.Register(engine.Scenes);
        engine.Scenes.LoadSceneImmediately(PlaceholderScene.Name);

        int frames = 0;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            engine.Update(Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            PlaceholderScene.Draw(engine);
            Raylib.EndDrawing();
            engine.EndFrame();
            frames++;
            if (screenshot is not null && frames == Math.Max(1, maxFrames) - 1) Raylib.TakeScreenshot(screenshot);
            if (maxFrames > 0 && frames >= maxFrames) break;
        }

        engine.Store.Save();
        audio.Backend.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static int ReadFrameLimit(string[] args) =>
        int.TryParse(ReadOption(args, "--frames"), out int n) && n > 0 ? n : 0;

    private static string? ReadOption(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
