/*
 * Checks that the big map opens from the keyboard, the gamepad or a press on the minimap's
 * heading, that time stops while it is open, and that it closes again. Open sends the chosen input
 * and steps the host, and the test then reads the map object's active state and the engine's time
 * scale.
 */
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Verbs;

public sealed class MapTests
{
    public enum Opener
    {
        KeyM,
        GamepadBack,
        MapButton,
    }

    [Theory]
    [InlineData(Opener.KeyM)]
    [InlineData(Opener.GamepadBack)]
    [InlineData(Opener.MapButton)]
    public void The_big_map_opens_over_a_paused_game_and_closes_the_same_way_or_with_Escape(Opener opener)
    {
        using PlayWorld w = PlayWorld.Load();
        GameUI ui = w.Controls;
        GameObject big = ui.panels.bigMap!;
        Open(w, opener);
        Assert.True(big.ActiveSelf, $"{opener} opens the map");
        // The closing input below therefore has to work while the time scale is 0.
        Assert.Equal(0f, w.Host.Engine.Time.TimeScale);
        Assert.NotNull(big.Transform.FindDeep("District_Downtown"));
        Assert.NotNull(big.Transform.FindDeep("District_Harbour"));
        Assert.True(big.GetComponentInChildren<MapView>()!.IsActiveAndEnabled, "the city view draws while the map is open");

        // The key and the pad button act as toggles, so sending them again closes the map; a map
        // opened by the heading is closed by its own CloseMap button.
        if (opener == Opener.MapButton)
        {
            w.World.Press(big.Transform.FindDeep("CloseMap")!.GameObject);
        }
        else
        {
            Open(w, opener);
        }
        w.Host.Step(2);
        Assert.False(big.ActiveSelf, "closed the same way");
        Assert.Equal(1f, w.Host.Engine.Time.TimeScale);

        Open(w, opener);
        Assert.True(big.ActiveSelf);
        w.Host.TapKey(Key.Escape);
        // The extra step gives a pause menu wrongly opened by the same Escape the chance to show
        // up before the check.
        w.Host.Step(3);
        Assert.False(big.ActiveSelf, "Escape closes the map");
        Assert.False(w.World.Hud.PauseMenu!.GameObject.ActiveSelf, "and opens no pause menu behind it");
        Assert.Equal(1f, w.Host.Engine.Time.TimeScale);
    }

    private static void Open(PlayWorld w, Opener opener)
    {
        switch (opener)
        {
            case Opener.KeyM:
                w.Host.TapKey(Key.M);
                break;
            case Opener.GamepadBack:
                w.Host.GamepadButtonDown(GamepadButton.Back);
                w.Host.Step();
                w.Host.GamepadButtonUp(GamepadButton.Back);
                break;
            // MapButton lands here, and so would any Opener value added without a case of its own.
            default:
                w.World.Press(w.World.Hud.Minimap!.Transform.Find("Heading")!.GameObject);
                break;
        }
        w.Host.Step(2);
    }
}
