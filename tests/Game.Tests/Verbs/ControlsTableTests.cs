/*
 * Walks through the README's controls table and tries each row in a fresh PlayWorld, once with
 * keyboard and mouse and once with a gamepad. The row names tie it together: they are compared
 * with the README, fed to the theory by Cases and used as the labels of its switch. Inside a case,
 * the nested Player sends an action to the chosen device, the host is stepped and the game's state
 * is read. Controls found on one device alone are sent straight to the host.
 */
using System.Numerics;
using ConcreteCrown.Game.Frontend;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Verbs;

/// <summary>
/// The README's controls table, row by row, with the keyboard and mouse and with a gamepad, in the
/// real gameplay scene: each control is pressed as a player presses it and its effect is looked for.
/// </summary>
public sealed class ControlsTableTests
{
    /// <summary>
    /// These names must match the first column of the README's table, less any note in brackets.
    /// Renaming one here means renaming it there.
    /// </summary>
    public const string Move = "move, sprint, jump, crouch";
    public const string Look = "look, aim, fire";
    public const string Hands = "reload, switch weapon, action";
    public const string GetIn = "get in and out of a vehicle";
    public const string Drive = "drive";
    public const string Turret = "tank turret";
    public const string Helicopter = "helicopter";
    public const string Menus = "pause, map, full screen";

    /// <summary>
    /// The order counts as well, since the list is compared with the README's rows from top to
    /// bottom.
    /// </summary>
    private static readonly string[] Rows = [Move, Look, Hands, GetIn, Drive, Turret, Helicopter, Menus];

    /// <summary>
    /// Each row is added for the keyboard (false) and for the gamepad (true), so eight rows make 16
    /// cases.
    /// </summary>
    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (string row in Rows)
        {
            data.Add(row, false);
            data.Add(row, true);
        }
        return data;
    }

    [Fact]
    public void The_readme_table_has_exactly_the_rows_walked_here()
    {
        // Climbs from the folder the tests run in until one holds a README.md. GetDirectoryName
        // returns null above the root, which ends the search and fails the next check.
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "README.md"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        string[] lines = File.ReadAllLines(Path.Combine(dir!, "README.md"));
        int header = Array.FindIndex(lines, l => l.StartsWith("| action | keyboard and mouse | gamepad |", StringComparison.Ordinal));
        Assert.True(header >= 0, "the README has its controls table");
        var listed = new List<string>();
        // Two lines are skipped, the header and the dashes under it, and the first line that does
        // not start with a bar ends the table.
        for (int i = header + 2; i < lines.Length && lines[i].StartsWith('|'); i++)
        {
            // The leading bar makes the first piece of the split empty, so the action is at index
            // 1.
            string action = lines[i].Split('|', StringSplitOptions.TrimEntries)[1];
            // A note in brackets is left out of the comparison: "drive (car)" would be listed as
            // "drive".
            int note = action.IndexOf(" (", StringComparison.Ordinal);
            listed.Add(note > 0 ? action[..note] : action);
        }
        Assert.Equal(Rows, listed);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_row_of_the_controls_table_does_what_it_says(string row, bool gamepad)
    {
        using PlayWorld w = PlayWorld.Load();
        var p = new Player(w, gamepad);
        // A player on a gamepad has touched it before: the prompts name its buttons.
        if (gamepad) p.Nudge();
        switch (row)
        {
            case Move:
                {
                    ThirdPersonController kit = w.Player.GetComponent<ThirdPersonController>()!;
                    Vector3 start = w.Player.Transform.Position;
                    // Forward stays down through the sprint check, since sprinting is tested on a
                    // player who is already walking. It is let go further down.
                    p.Push(Key.W, GamepadAxis.LeftY, 1f);
                    w.Host.RunFor(1f);
                    Assert.True(Vector3.Distance(start, w.Player.Transform.Position) > 1f, "forward walks");
                    p.Hold(Key.LeftShift, GamepadButton.LeftStick);
                    w.Host.RunFor(0.3f);
                    Assert.True(kit.IsSprinting, "sprint runs");
                    p.Release(Key.LeftShift, GamepadButton.LeftStick);
                    p.Push(Key.W, GamepadAxis.LeftY, 0f);
                    // Half a second lets the walk die out, so the ground height is taken from a
                    // player who is standing.
                    w.Host.RunFor(0.5f);
                    float ground = w.Player.Transform.Position.Y, top = ground;
                    p.Tap(Key.Space, GamepadButton.South);
                    // The peak falls somewhere inside these 30 frames, so the highest point is
                    // kept; a single reading at the end could find the player back on the ground.
                    for (int i = 0; i < 30; i++)
                    {
                        w.Host.Step();
                        top = MathF.Max(top, w.Player.Transform.Position.Y);
                    }
                    Assert.True(top > ground + 0.3f, $"jump leaves the ground ({top - ground} m)");
                    // Leaves time to land, so crouch is pressed with the feet on the ground.
                    w.Host.RunFor(1f);
                    p.Tap(Key.C, GamepadButton.East);
                    w.Host.Step(2);
                    Assert.True(kit.IsCrouching, "crouch crouches");
                    break;
                }
            case Look:
                {
                    ThirdPersonCamera orbit = w.Player.GetComponent<ThirdPersonController>()!.CameraRig!;
                    // The pointer is first brought to the middle and given half a second, so that
                    // its jump there is not counted as looking. The yaw is read after that.
                    w.Host.PointerMove(new Vector2(640f, 360f));
                    w.Host.RunFor(0.5f);
                    float yaw = orbit.Yaw;
                    if (gamepad)
                    {
                        w.Host.GamepadAxis(GamepadAxis.RightX, 1f);
                        w.Host.RunFor(0.5f);
                        w.Host.GamepadAxis(GamepadAxis.RightX, 0f);
                    }
                    else
                    {
                        // Ten moves of 10 pixels, one a frame, take the pointer from 640 to 740,
                        // as a hand would move it instead of in one leap.
                        for (int i = 1; i <= 10; i++)
                        {
                            w.Host.PointerMove(new Vector2(640f + 10f * i, 360f));
                            w.Host.Step();
                        }
                    }
                    w.Host.Step();
                    // Either direction counts, and the signed difference keeps a view that crosses
                    // 360 from reading as a huge turn.
                    Assert.True(MathF.Abs(Axes.SignedDegrees(orbit.Yaw - yaw)) > 3f, "look turns the view");
                    // Aim is held until after the shot, so the gun is already raised when fire is
                    // pressed.
                    p.Hold(MouseButton.Right, GamepadAxis.LeftTrigger);
                    w.Host.Step(3);
                    Assert.True(w.Player.GetComponent<ThirdPersonController>()!.IsAiming, "aim raises the gun");
                    Gun gun = w.Player.GetComponent<ShooterManager>()!.CurrentGun!;
                    int rounds = gun.InMagazine;
                    p.Hold(MouseButton.Left, GamepadAxis.RightTrigger);
                    w.Host.Step(5);
                    p.Release(MouseButton.Left, GamepadAxis.RightTrigger);
                    p.Release(MouseButton.Right, GamepadAxis.LeftTrigger);
                    w.Host.Step(2);
                    Assert.True(gun.InMagazine < rounds, "fire shoots");
                    break;
                }
            case Hands:
                {
                    ShooterManager shooter = w.Player.GetComponent<ShooterManager>()!;
                    Gun gun = shooter.CurrentGun!;
                    // Three rounds are taken out because a full magazine would leave nothing to
                    // reload.
                    gun.InMagazine -= 3;
                    p.Tap(Key.R, GamepadButton.West);
                    w.Host.Step(2);
                    Assert.True(gun.IsReloading, "reload reloads");
                    // The reload is given time to end, so that it cannot get in the way of the
                    // weapon switch.
                    w.Host.RunFor(3f);
                    p.Tap(Key.Q, GamepadButton.RightShoulder);
                    w.Host.Step(3);
                    // Relies on the player starting with the pistol: any other weapon in hand
                    // proves the switch.
                    Assert.NotEqual(GunKind.Pistol, shooter.CurrentKind);
                    bool used = false;
                    // The action may be seen on any of the next three frames, so it is polled
                    // after each one and the loop ends at the first sighting.
                    p.Hold(Key.E, GamepadButton.LeftShoulder);
                    for (int i = 0; i < 3 && !used; i++)
                    {
                        w.Host.Step();
                        used = CharacterActions.Current.Held(CharacterAction.Use);
                    }
                    p.Release(Key.E, GamepadButton.LeftShoulder);
                    Assert.True(used, "action reaches the character's use");
                    break;
                }
            case GetIn:
                {
                    w.StandBeside(w.Car, 1.5f);
                    // The prompt names the button of the device last used, which is why the
                    // gamepad run nudges its stick before the switch.
                    Assert.Equal(gamepad ? "Y  Get in" : "F  Get in", PlayWorld.PromptText(w.Controls));
                    p.Tap(Key.F, GamepadButton.North);
                    Assert.True(w.Host.RunUntil(() => w.Drive.Seated, 15f), "in");
                    w.Host.Step(40);
                    // Held until the whole exit is over, not tapped, and then released whether or
                    // not the wait succeeded.
                    p.Hold(Key.F, GamepadButton.North);
                    bool off = w.Host.RunUntil(() => !w.Drive.InVehicleSequence, 15f);
                    p.Release(Key.F, GamepadButton.North);
                    Assert.True(off, "and out");
                    break;
                }
            case Drive:
                {
                    GameObject car = w.Car;
                    CarController physics = car.GetComponent<CarController>()!;
                    w.StandBeside(car, 1.5f);
                    Assert.True(w.GetInWithKey(), "seated");
                    p.Push(Key.W, GamepadAxis.LeftY, 1f);
                    w.Host.RunFor(2f);
                    Assert.True(physics.ForwardSpeed > 10f, $"throttle drives ({physics.ForwardSpeed} km/h)");
                    p.Push(Key.D, GamepadAxis.LeftX, 1f);
                    w.Host.Step(5);
                    Assert.True(physics.SteerInput > 0.5f, "steer turns the wheels");
                    // Throttle and steering are still on here, so boost is tested on a car under
                    // power. Both are let go before the hand brake is tried.
                    p.Hold(Key.LeftShift, GamepadButton.LeftStick);
                    w.Host.Step(3);
                    Assert.True(physics.Boosting, "boost");
                    p.Release(Key.LeftShift, GamepadButton.LeftStick);
                    p.Push(Key.W, GamepadAxis.LeftY, 0f);
                    p.Push(Key.D, GamepadAxis.LeftX, 0f);
                    p.Hold(Key.Space, GamepadButton.South);
                    w.Host.Step(3);
                    Assert.True(physics.HandBrakeOn, "hand brake");
                    p.Release(Key.Space, GamepadButton.South);
                    // Read just before braking, so the check compares the car with itself and
                    // needs no fixed speed. On the gamepad the brake is the throttle's own axis
                    // pushed the other way; on the keyboard it is a separate key.
                    float speed = physics.ForwardSpeed;
                    p.Push(Key.S, GamepadAxis.LeftY, -1f);
                    w.Host.RunFor(1f);
                    p.Push(Key.S, GamepadAxis.LeftY, 0f);
                    Assert.True(physics.ForwardSpeed < speed, "brake slows");
                    VehicleCamera cam = w.Controls.vehicleCamera!;
                    p.Tap(Key.C, GamepadButton.DPadUp);
                    w.Host.Step(2);
                    // The view starts at 0 on getting in, so one tap must give 1.
                    Assert.Equal(1, cam.ViewIndex);
                    break;
                }
            case Turret:
                {
                    w.StandBeside(w.Tank, 1.5f);
                    Assert.True(w.GetInWithKey(), "seated");
                    VehicleCamera cam = w.Controls.vehicleCamera!;
                    float yaw = cam.OrbitYaw;
                    // The stick is checked for the size of the turn alone, while the keys are also
                    // checked for direction: J lowers the yaw and L raises it.
                    if (gamepad)
                    {
                        w.Host.GamepadAxis(GamepadAxis.RightX, 1f);
                        w.Host.RunFor(0.5f);
                        w.Host.GamepadAxis(GamepadAxis.RightX, 0f);
                        w.Host.Step();
                        Assert.True(MathF.Abs(cam.OrbitYaw - yaw) > 5f, "the right stick turns the turret");
                    }
                    else
                    {
                        w.Host.KeyDown(Key.J);
                        w.Host.RunFor(0.5f);
                        w.Host.KeyUp(Key.J);
                        Assert.True(cam.OrbitYaw < yaw - 20f, "J turns it left");
                        // Read again so that L is measured from where J left the turret, not from
                        // the start.
                        yaw = cam.OrbitYaw;
                        w.Host.KeyDown(Key.L);
                        w.Host.RunFor(0.5f);
                        w.Host.KeyUp(Key.L);
                        Assert.True(cam.OrbitYaw > yaw + 20f, "L turns it right");
                        float pitch = cam.OrbitPitch;
                        w.Host.KeyDown(Key.K);
                        w.Host.RunFor(0.3f);
                        w.Host.KeyUp(Key.K);
                        Assert.NotEqual(pitch, cam.OrbitPitch);
                    }
                    break;
                }
            case Helicopter:
                {
                    GameObject heli = w.Helicopter;
                    // Searched for beneath the vehicle as well, since the flight controller need
                    // not sit on its root object.
                    HelicopterController flight = heli.GetComponentInChildren<HelicopterController>()!;
                    w.StandBeside(heli, 1.5f);
                    Assert.True(w.GetInWithKey(), "seated");
                    float ground = heli.Transform.Position.Y;
                    p.Hold(Key.Space, GamepadButton.South);
                    // Waits for a climb of 5 m instead of a fixed time, because the engine needs a
                    // while to build up lift. The button is released before the check, so later
                    // steps start without it.
                    bool up = w.Host.RunUntil(() => heli.Transform.Position.Y > ground + 5f, 20f);
                    p.Release(Key.Space, GamepadButton.South);
                    Assert.True(up, "climb lifts off");
                    if (gamepad)
                    {
                        // The shoulder buttons are second gamepad controls with no key beside them
                        // here, so they bypass the Player helper. The engine force is compared
                        // because it answers within a few frames, before the height does.
                        float force = flight.EngineForce;
                        w.Host.GamepadButtonDown(GamepadButton.RightShoulder);
                        w.Host.Step(5);
                        w.Host.GamepadButtonUp(GamepadButton.RightShoulder);
                        Assert.True(flight.EngineForce > force, "RB climbs too");
                    }
                    p.Push(Key.W, GamepadAxis.LeftY, 1f);
                    p.Push(Key.D, GamepadAxis.LeftX, 1f);
                    w.Host.RunFor(0.5f);
                    // X carries the turn and Y the pitch. Both must pass 0.3 after half a second
                    // of full deflection on the two axes together.
                    Assert.True(flight.hMove.Y > 0.3f && flight.hMove.X > 0.3f, $"pitch and turn ({flight.hMove})");
                    p.Push(Key.W, GamepadAxis.LeftY, 0f);
                    p.Push(Key.D, GamepadAxis.LeftX, 0f);
                    // Taken once pitch and turn are let go, so that the fall in force comes from
                    // the descend control.
                    float before = flight.EngineForce;
                    p.Hold(Key.LeftShift, GamepadButton.East);
                    w.Host.Step(10);
                    p.Release(Key.LeftShift, GamepadButton.East);
                    Assert.True(flight.EngineForce < before, "descend");
                    if (gamepad)
                    {
                        before = flight.EngineForce;
                        w.Host.GamepadButtonDown(GamepadButton.LeftShoulder);
                        w.Host.Step(5);
                        w.Host.GamepadButtonUp(GamepadButton.LeftShoulder);
                        Assert.True(flight.EngineForce < before, "LB descends too");
                    }
                    p.Tap(Key.C, GamepadButton.DPadUp);
                    w.Host.Step(2);
                    Assert.Equal(1, w.Controls.vehicleCamera!.ViewIndex);
                    break;
                }
            case Menus:
                {
                    GameplayPause pause = w.World.Hud.PauseMenu!;
                    p.Tap(Key.Escape, GamepadButton.Start);
                    w.Host.Step(2);
                    Assert.True(pause.GameObject.ActiveSelf, "pause opens the menu");
                    // The same button opens and closes the menu, so the second tap also leaves the
                    // game running for the map check.
                    p.Tap(Key.Escape, GamepadButton.Start);
                    w.Host.Step(2);
                    Assert.False(pause.GameObject.ActiveSelf, "and closes it");
                    // P has no gamepad twin. It is tapped twice so that the menu is closed again
                    // before the map is tried.
                    if (!gamepad)
                    {
                        w.Host.TapKey(Key.P);
                        w.Host.Step(2);
                        Assert.True(pause.GameObject.ActiveSelf, "P pauses too");
                        w.Host.TapKey(Key.P);
                        w.Host.Step(2);
                    }
                    p.Tap(Key.M, GamepadButton.Back);
                    w.Host.Step(2);
                    Assert.True(w.Controls.BigMapOpen, "map opens the big map");
                    p.Tap(Key.M, GamepadButton.Back);
                    w.Host.Step(2);
                    Assert.False(w.Controls.BigMapOpen);
                    // Full screen is a keyboard matter in this table, so the gamepad run ends with
                    // the map.
                    if (!gamepad)
                    {
                        FullScreen screen = FullScreen.Of(w.Host.Engine);
                        Assert.False(screen.On);
                        w.Host.TapKey(Key.F11);
                        w.Host.Step();
                        Assert.True(screen.On, "F11 asks for full screen");
                        // The choice must also reach the store, as 1, so that it can be read back
                        // later.
                        Assert.Equal(1, w.Host.Store.GetInt(Frontend.Settings.FullscreenKey));
                        // Alt goes down a frame ahead of Enter and stays down until after it, so
                        // the two are seen as a chord.
                        w.Host.KeyDown(Key.LeftAlt);
                        w.Host.Step();
                        w.Host.TapKey(Key.Enter);
                        w.Host.Step();
                        w.Host.KeyUp(Key.LeftAlt);
                        Assert.False(screen.On, "Alt+Enter back to a window");
                        // Enter without Alt must not toggle: had it done so, the screen would be
                        // on again.
                        w.Host.TapKey(Key.Enter);
                        w.Host.Step();
                        Assert.False(screen.On, "Enter alone is not the chord");
                    }
                    break;
                }
        }
    }

    // Presses a row's control on the keyboard or the gamepad.
    private sealed class Player(PlayWorld w, bool gamepad)
    {
        /// <summary>
        /// The control is down for one frame. The release is not stepped here, so callers step the
        /// host before they read the effect.
        /// </summary>
        public void Tap(Key key, GamepadButton button)
        {
            Hold(key, button);
            w.Host.Step();
            Release(key, button);
        }

        public void Hold(Key key, GamepadButton button)
        {
            if (gamepad) w.Host.GamepadButtonDown(button);
            else w.Host.KeyDown(key);
        }

        public void Release(Key key, GamepadButton button)
        {
            if (gamepad) w.Host.GamepadButtonUp(button);
            else w.Host.KeyUp(key);
        }

        /// <summary>
        /// A trigger is an axis, so holding it means a value of 1 where a mouse button is simply
        /// down. The pointer is pressed at the middle of the view.
        /// </summary>
        public void Hold(MouseButton mouse, GamepadAxis trigger)
        {
            if (gamepad) w.Host.GamepadAxis(trigger, 1f);
            else w.Host.PointerDown(new Vector2(640f, 360f), mouse);
        }

        public void Release(MouseButton mouse, GamepadAxis trigger)
        {
            if (gamepad) w.Host.GamepadAxis(trigger, 0f);
            else w.Host.PointerUp(new Vector2(640f, 360f), mouse);
        }

        /// <summary>
        /// A short push of the right stick marks the gamepad as the device in use. It is centred
        /// again and stepped once, so no look input carries over into the row.
        /// </summary>
        public void Nudge()
        {
            w.Host.GamepadAxis(GamepadAxis.RightY, 0.8f);
            w.Host.Step();
            w.Host.GamepadAxis(GamepadAxis.RightY, 0f);
            w.Host.Step();
        }

        // A key for full deflection (anything else lets go), or the stick to the value.
        public void Push(Key key, GamepadAxis axis, float value)
        {
            // On the keyboard the direction lies in the key and the sign is ignored: S with -1
            // just presses S. The call that lets go must therefore name the same key.
            if (gamepad) w.Host.GamepadAxis(axis, value);
            else if (value != 0f) w.Host.KeyDown(key);
            else w.Host.KeyUp(key);
        }
    }
}
