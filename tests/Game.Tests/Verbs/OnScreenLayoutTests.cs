/*
 * Checks the layout of the touch controls in different moments of play and at two screen sizes.
 * Each case loads a world, resizes the screen, brings the player into the moment with Reach, and
 * collects what can be pressed with Visible. The boxes are then tested against the screen edges,
 * against each other and against the HUD cards, and the names expected in that moment must be
 * among them. Reach has to finish before anything is collected, because the set of shown controls
 * depends on the player's state.
 */
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Verbs;

public sealed class OnScreenLayoutTests
{
    /// <summary>
    /// The helicopter names carry meaning: the test cuts off the "Helicopter" prefix and uses the
    /// rest, in lower case, as the stored control scheme. Renaming one changes the scheme that is
    /// loaded.
    /// </summary>
    public enum Moment
    {
        OnFootAtACar,
        OnFootWithGun,
        OnFootPhoneRinging,
        Car,
        Tank,
        HelicopterButtons,
        HelicopterJoystick,
        HelicopterTilt,
    }

    // The status HUD's cards that stay on screen in play; the controls must keep clear of them.
    private static readonly string[] Cards = ["StatusCard", "WeaponCard", "Minimap", "PoliceThreat", "Tachometer", "GetInPrompt", "CallerPanel"];

    [Theory]
    [InlineData(Moment.OnFootAtACar, 1280, 720)]
    [InlineData(Moment.OnFootWithGun, 1280, 720)]
    [InlineData(Moment.Car, 1280, 720)]
    [InlineData(Moment.Tank, 1280, 720)]
    [InlineData(Moment.HelicopterButtons, 1280, 720)]
    [InlineData(Moment.HelicopterJoystick, 1280, 720)]
    [InlineData(Moment.HelicopterTilt, 1280, 720)]
    [InlineData(Moment.OnFootAtACar, 1920, 1080)]
    [InlineData(Moment.OnFootWithGun, 1920, 1080)]
    [InlineData(Moment.OnFootPhoneRinging, 1280, 720)]
    [InlineData(Moment.OnFootPhoneRinging, 1920, 1080)]
    [InlineData(Moment.Tank, 1920, 1080)]
    [InlineData(Moment.HelicopterButtons, 1920, 1080)]
    [InlineData(Moment.HelicopterJoystick, 1920, 1080)]
    public void In_touch_play_every_on_screen_control_is_on_screen_and_nothing_covers_anything(Moment moment, int width, int height)
    {
        using PlayWorld w = PlayWorld.Load(store =>
        {
            store.SetInt(GameControl.TouchControlsKey, 1);
            // HelicopterTilt, for example, stores "tilt". It has to be in the store before the
            // scene loads.
            if (moment.ToString().StartsWith("Helicopter", StringComparison.Ordinal)) store.SetString("VehicleControl", moment.ToString()["Helicopter".Length..].ToLowerInvariant());
        });
        Screen.SetSize(width, height);
        // Switched on by hand, so the layout is checked with the police display up as well.
        w.World.Hud.PoliceThreat!.GameObject.SetActive(true);
        Reach(w, moment);
        w.Host.Step(3);

        List<(string Name, Rect Box, GameObject Go)> controls = Visible(w).ToList();
        Assert.NotEmpty(controls);
        // A card that is not shown in this moment drops out without failing the test.
        List<(string Name, Rect Box, GameObject Go)> cards = Cards.Select(n => GameObject.FindObjectsOfType<RectTransform>().FirstOrDefault(r => r.GameObject.Name == n && r.GameObject.ActiveInHierarchy))
            .Where(r => r is not null).Select(r => (r!.GameObject.Name, r.ScreenRect, r.GameObject)).ToList();
        // Problems are gathered and asserted together, so one run reports each bad box with its
        // place and size.
        var problems = new List<string>();
        foreach ((string name, Rect box, _) in controls)
        {
            // A box may touch the edge: one ending exactly at 1280 on a 1280-wide screen passes.
            if (box.X < 0 || box.Y < 0 || box.X + box.Width > width || box.Y + box.Height > height) problems.Add($"{name} {Show(box)} leaves the {width}x{height} screen");
        }
        var all = controls.Concat(cards).ToList();
        for (int i = 0; i < controls.Count; i++)
        {
            // Controls come first in the joined list, so starting at i + 1 meets each pair of
            // controls once and each control with each card, but no card with another card. With 3
            // controls and 2 cards that is 4 + 3 + 2 = 9 pairs.
            for (int j = i + 1; j < all.Count; j++)
            {
                if (Overlap(controls[i].Box, all[j].Box) && !Related(controls[i].Go, all[j].Go)) problems.Add($"{controls[i].Name} {Show(controls[i].Box)} covers {all[j].Name} {Show(all[j].Box)}");
            }
        }
        Assert.True(problems.Count == 0, $"{moment} at {width}x{height}:\n" + string.Join("\n", problems));
        // These names must be present; further controls are allowed. The last arm serves the three
        // helicopter schemes, whose differences are checked below.
        string[] expected = moment switch
        {
            Moment.OnFootAtACar => ["MoveStick", "Jump", "GetIn", "LookPad"],
            Moment.OnFootWithGun => ["MoveStick", "Fire", "Aim", "Reload", "LookPad"],
            Moment.OnFootPhoneRinging => ["MoveStick", "Fire", "Aim", "Reload", "LookPad", "Jump"],
            Moment.Car => ["SteerLeft", "SteerRight", "Accelerate", "Brake", "HandBrake", "Boost", "GetOut", "Camera"],
            Moment.Tank => ["SteerLeft", "Accelerate", "Fire", "TankTouchPad", "GetOut"],
            _ => ["Climb", "Descend", "HeliFire", "HeliGetOut", "HeliScheme"],
        };
        foreach (string name in expected) Assert.True(controls.Any(c => c.Name == name), $"{name} is on screen in the {moment}: {string.Join(", ", controls.Select(c => c.Name))}");
        if (moment == Moment.Tank) Assert.Contains(controls, c => c.Name == "TankTouchPad");
        if (moment == Moment.HelicopterButtons) Assert.Contains(controls, c => c.Name == "Forward");
        FollowTargetCamera rig = GameObject.FindObjectOfType<FollowTargetCamera>()!;
        // The component is checked along with the name, because the walking stick also has a child
        // called Knob. The long message shows the camera rig's state, to tell a wrong scheme from
        // a hidden stick.
        if (moment == Moment.HelicopterJoystick) Assert.True(controls.Any(c => c.Name == "Knob" && c.Go.GetComponent<HeliInputJoystick>() is not null), $"stick {rig.joystick?.Name} {rig.joystick?.ActiveSelf} scheme {w.Host.Store.GetString("VehicleControl")} heli {rig.helicontrol?.controlMode} fwd {rig.forward?.ActiveSelf}");
        if (moment == Moment.HelicopterTilt) Assert.DoesNotContain(controls, c => c.Name is "Forward" or "Knob");
    }

    /// <summary>
    /// Brings the player into the moment. On foot this is a matter of position, gun or phone; the
    /// vehicles share the default branch and are boarded through the get-in button.
    /// </summary>
    private static void Reach(PlayWorld w, Moment moment)
    {
        switch (moment)
        {
            case Moment.OnFootAtACar:
                w.StandBeside(w.Car, 1.5f);
                break;
            case Moment.OnFootWithGun:
                w.Player.GetComponent<ShooterManager>()!.Equip(GunKind.Pistol);
                break;
            case Moment.OnFootPhoneRinging:
                w.Player.GetComponent<ShooterManager>()!.Equip(GunKind.Pistol);
                w.World.Hud.RingCaller();
                w.Host.Step(2);
                Assert.True(w.World.Hud.CallerPanel!.ActiveInHierarchy, "the phone rings");
                break;
            default:
                GameObject vehicle = moment switch { Moment.Car => w.Car, Moment.Tank => w.Tank, _ => w.Helicopter };
                w.StandBeside(vehicle, 1.5f);
                w.Host.Step(100);
                // Press demands a visible button, so the vehicle must be in reach first.
                Assert.True(w.Host.RunUntil(() => w.Drive.InReach is not null, 5f));
                Press(w, w.Controls.getInButton!);
                Assert.True(w.Host.RunUntil(() => w.Drive.Seated, 15f), $"the GET IN button seats the player in the {moment}");
                w.Host.Step(3);
                break;
        }
    }

    /// <summary>
    /// Clicks at the button's place on the screen rather than calling the button itself, so the
    /// pointer's normal path is used.
    /// </summary>
    private static void Press(PlayWorld w, GameObject button)
    {
        w.Host.Step();
        Assert.True(button.ActiveInHierarchy, $"{button.Name} is shown");
        w.Host.Click(HudScene.ScreenCentre(button));
    }

    // What a finger can press now: the interface's buttons, pads and sticks that are shown and take the pointer.
    private static IEnumerable<(string, Rect, GameObject)> Visible(PlayWorld w)
    {
        foreach (Graphic g in GameObject.FindObjectsOfType<Graphic>())
        {
            GameObject go = g.GameObject;
            // The control must sit on the graphic's own object, so a button's label is not listed
            // as a second box.
            if (!go.ActiveInHierarchy || !g.RaycastTarget || !IsControl(go) || Alpha(go) < 0.5f) continue;
            yield return (go.Name, RectTransform.Of(go).ScreenRect, go);
        }
    }

    /// <summary>
    /// The walking stick and the tank's pad are matched by name, so a rename in the scene has to be
    /// followed here.
    /// </summary>
    private static bool IsControl(GameObject go) =>
        go.GetComponent<HoldButton>() is not null || go.GetComponent<Button>() is not null || go.GetComponent<HeliInputJoystick>() is not null || go.Name is "MoveStick" or "TankTouchPad";

    /// <summary>
    /// Multiplies the alpha of each canvas group from the object up to the root. Groups of 0.8 and
    /// 0.5 give 0.4, which Visible treats as hidden; with no group the result is 1.
    /// </summary>
    private static float Alpha(GameObject go)
    {
        float a = 1f;
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
        }
        return a;
    }

    /// <summary>
    /// A part lying on its own parent, like a knob on its stick, is no layout problem, whichever of
    /// the two comes first.
    /// </summary>
    private static bool Related(GameObject a, GameObject b) => a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform);

    /// <summary>
    /// Boxes must share more than half a pixel on both axes, so rounding at a common edge does not
    /// count. A box from 0 to 100 is clear of one starting at 99.6 but overlaps one starting at 99.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    private static string Show(Rect r) => $"[{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]";
}
