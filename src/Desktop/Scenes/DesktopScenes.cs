/*
 * Registers the scenes that can be opened by name and ties the window's full screen to the
 * player's setting. Register adds the game's own scenes first, then the showcases and test levels,
 * and gives the engine a FullscreenSetting to run at the start of each frame. IsShowcase tells the
 * overlay which scenes are its own to draw over.
 */
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.Frontend;
using ConcreteCrown.Platform;
using Raylib_cs;

namespace ConcreteCrown.Desktop.Scenes;

/// <summary>The scenes the executable can start in (--scene Name).</summary>
internal static class DesktopScenes
{
    public const string DefaultScene = MainMenuScene.Name;

    public static readonly string[] Names = [MainMenuScene.Name, ShowcaseStreet.Name, ModelShowcase.Name, UiShowcaseScene.Name, CityScenes.PreviewName];

    /// <summary>
    /// The menu is in Names because the program can start there, but it is ruled out first so it
    /// gets no showcase overlay. Case is ignored.
    /// </summary>
    public static bool IsShowcase(string scene)
    {
        if (string.Equals(scene, MainMenuScene.Name, StringComparison.OrdinalIgnoreCase)) return false;
        foreach (string n in Names)
        {
            if (string.Equals(n, scene, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>
    /// GameScenes goes first, so the Exists checks below can skip a name it has already taken.
    /// </summary>
    public static void Register(SceneManager scenes)
    {
        GameScenes.Register(scenes);
        Engine.Current.GetOrAddSystem(() => new FullscreenSetting());
        if (!scenes.Exists(ShowcaseStreet.Name)) scenes.Register(ShowcaseStreet.Name, 90, ShowcaseStreet.Build);
        if (!scenes.Exists(ModelShowcase.Name)) scenes.Register(ModelShowcase.Name, 91, ModelShowcase.Build);
        if (!scenes.Exists(UiShowcaseScene.Name)) UiShowcaseScene.Register(scenes);
        if (!scenes.Exists(CityScenes.PreviewName)) CityScenes.Register(scenes);
        ConcreteCrown.Game.Content.Levels.CombatTestLevel.Register(scenes);
        ConcreteCrown.Game.Content.Levels.EnemyTestLevel.Register(scenes);
        ConcreteCrown.Game.Content.Levels.ArmourTestLevel.Register(scenes);
        VehicleTestScene.Register(scenes);
        ConcreteCrown.Game.Content.Gameplay.GameplayTours.Register(scenes);
        ConcreteCrown.Game.Content.Levels.TrafficLookLevel.Register(scenes);
        ConcreteCrown.Game.Content.Levels.MissionLookLevel.Register(scenes);
        ConcreteCrown.Game.Content.Levels.FurnitureLookLevel.Register(scenes);
    }

    /// <summary>
    /// Keeps the window's full screen in step with the player's choice (the settings page's switch,
    /// the full-screen keys); a window put in or out of full screen by other means is told back to it.
    /// </summary>
    private sealed class FullscreenSetting : IEngineSystem
    {
        /// <summary>
        /// The state last agreed on, 0 or 1; -1 matches neither, so the first frame always takes
        /// the player's choice.
        /// </summary>
        private int applied = -1;

        public void BeginFrame()
        {
            Game.Frontend.FullScreen chosen = Game.Frontend.FullScreen.Current;
            int wanted = chosen.On ? 1 : 0;
            int shown = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? 1 : 0;
            if (wanted != applied)
            {
                applied = wanted;
                // This call flips the window rather than setting it, so it must be skipped when
                // the window already matches.
                if (wanted != shown) Raylib.ToggleBorderlessWindowed();
            }
            else if (shown != wanted)
            {
                // The choice has not changed but the window has, so the window wins. With 1
                // applied and 0 shown, applied becomes 0 and the choice is set to off, and the
                // next frame finds them equal.
                applied = shown;
                chosen.Set(shown == 1);
            }
        }
    }
}
