namespace ConcreteCrown.Platform.Animation;

/// <summary>
/// The standard controller of a game character, for character code to start from (add parameters,
/// states and transitions to the result as a character needs).
/// <para>Layer 0 "Base": locomotion by the float "Speed" in units per second (above 0.1 "Walk",
/// above 2.5 "Run", above 5 "Sprint"; the gait cycles speed up with it), the bool "Crouch" ("Crouch" and "CrouchWalk"), the triggers
/// "Jump", "Hit" (a short flinch, again on every hit) and "Die" ("Death", which only
/// <see cref="Animator.Play"/> leaves). Vehicles: per kind a float status and a bool
/// ("CarStatus"/"DriveCar", "TankStatus"/"DriveTank", "HeliStatus"/"DriveHeli",
/// "BikeStatus"/"DriveBike"); playing "Drive Car" (or Tank, Heli, Bike) with status 1 starts the
/// sequence, and each status 2..6 (bike 2..3) moves to the next step: get in, close the door, sit
/// (looping), get out, shut the door. Each step's clip ends at normalised time 1; after the last
/// one, with the bool cleared, the character returns to "Idle". The bool "Driving" seats a driver
/// in "Driver Sit".</para>
/// <para>Layer 1 "UpperBody" (spine, head and arms): the bool "Aim" with the int "WeaponType"
/// (1 pistol, 2 and above two-handed) holds "Aim Pistol" or "Aim Rifle"; the trigger "Shoot"
/// plays one shot's kick; the trigger "Reload" plays "Reload". The bool "Police" aims a pistol
/// like "Aim". The floats "Vertical" and "Horizontal" are there for character code that steers
/// by stick values.</para>
/// </summary>
public static class HumanoidController
{
    public const string Speed = "Speed";
    public const string Vertical = "Vertical";
    public const string Horizontal = "Horizontal";
    public const string Crouch = "Crouch";
    public const string Aim = "Aim";
    public const string WeaponType = "WeaponType";
    public const string Shoot = "Shoot";
    public const string Reload = "Reload";
    public const string Hit = "Hit";
    public const string Die = "Die";
    public const string Jump = "Jump";
    public const string Driving = "Driving";
    public const string Police = "Police";

    public const float WalkSpeed = 0.1f;
    public const float RunSpeed = 2.5f;
    public const float SprintSpeed = 5f;

    /// <summary>Bones the upper-body layer moves.</summary>
    public static readonly string[] UpperBody =
    [
        HumanoidBones.Spine, HumanoidBones.Chest, HumanoidBones.Neck, HumanoidBones.Head,
        HumanoidBones.LeftShoulder, HumanoidBones.LeftUpperArm, HumanoidBones.LeftLowerArm, HumanoidBones.LeftHand,
        HumanoidBones.RightShoulder, HumanoidBones.RightUpperArm, HumanoidBones.RightLowerArm, HumanoidBones.RightHand,
    ];

    private const float LocomotionBlend = 0.22f;

    public static AnimatorController Create(string name = "Humanoid")
    {
        var c = new AnimatorController(name);
        c.AddFloat(Speed).AddFloat(Vertical).AddFloat(Horizontal).AddBool(Crouch).AddBool(Aim).AddInt(WeaponType)
            .AddTrigger(Shoot).AddTrigger(Reload).AddTrigger(Hit).AddTrigger(Die).AddTrigger(Jump)
            .AddBool(Driving).AddBool(Police);

        AnimatorLayer b = c.AddLayer("Base");
        b.AddState("Idle", 3f, loop: true, HumanoidPoses.Idle);
        // A gait's cycle runs at its natural rate at its typical speed and faster or slower with
        // "Speed", so that feet keep pace with the ground.
        Gait(b.AddState("Walk", 1.05f, loop: true, HumanoidPoses.Walk), 1.4f);
        Gait(b.AddState("Run", 0.72f, loop: true, HumanoidPoses.Run), 3.8f);
        Gait(b.AddState("Sprint", 0.6f, loop: true, HumanoidPoses.Sprint), 6.5f);
        b.AddState("Crouch", 2.5f, loop: true, HumanoidPoses.Crouch);
        b.AddState("CrouchWalk", 1.2f, loop: true, HumanoidPoses.CrouchWalk);
        b.AddState("Jump", 0.7f, loop: false, HumanoidPoses.Jump).AddTransition("Idle").AtExitTime(1f).Blend(0.15f);
        b.AddState("Hit", 0.5f, loop: false, HumanoidPoses.HitFront).AddTransition("Idle").AtExitTime(1f).Blend(0.2f);
        b.AddState("Death", 1.4f, loop: false, HumanoidPoses.Death).AcceptsAnyStateTransitions = false;

        Locomotion(b, "Idle", walk: "Walk", run: null, down: null, crouch: "Crouch");
        Locomotion(b, "Walk", walk: null, run: "Run", down: "Idle", crouch: "CrouchWalk");
        Locomotion(b, "Run", walk: null, run: "Sprint", down: "Walk", crouch: "CrouchWalk");
        b.GetState("Sprint")!.AddTransition("Run").When(Speed, AnimatorConditionMode.Less, SprintSpeed).Blend(LocomotionBlend);
        b.GetState("Sprint")!.AddTransition("CrouchWalk").If(Crouch).Blend(LocomotionBlend);
        b.GetState("Crouch")!.AddTransition("Idle").IfNot(Crouch).Blend(LocomotionBlend);
        b.GetState("Crouch")!.AddTransition("CrouchWalk").When(Speed, AnimatorConditionMode.Greater, WalkSpeed).Blend(LocomotionBlend);
        b.GetState("CrouchWalk")!.AddTransition("Walk").IfNot(Crouch).Blend(LocomotionBlend);
        b.GetState("CrouchWalk")!.AddTransition("Crouch").When(Speed, AnimatorConditionMode.Less, WalkSpeed).Blend(LocomotionBlend);

        b.AddAnyStateTransition("Death").If(Die).Blend(0.12f);
        b.AddAnyStateTransition("Hit").If(Hit).ToSelf().Blend(0.06f);
        b.AddAnyStateTransition("Jump").If(Jump).Blend(0.1f);

        Vehicle(c, b, "Car", [
            ("Drive Car", HumanoidPoses.CarOpenDoor, 1f), ("Car Get In", HumanoidPoses.CarGetIn, 1.1f),
            ("Car Close Door", HumanoidPoses.CarCloseDoor, 0.8f), ("Car Sit", HumanoidPoses.SitDrive, 2f),
            ("Car Get Out", HumanoidPoses.CarGetOut, 1f), ("Car Shut Door", HumanoidPoses.CarShutDoor, 0.9f)]);
        Vehicle(c, b, "Tank", [
            ("Drive Tank", HumanoidPoses.Climb, 1f), ("Tank Climb In", HumanoidPoses.Climb, 1.2f),
            ("Tank Close Hatch", HumanoidPoses.TankStand, 0.6f), ("Tank Sit", HumanoidPoses.TankStand, 3f),
            ("Tank Climb Out", HumanoidPoses.Climb, 1.2f), ("Tank Step Down", HumanoidPoses.Idle, 0.6f)]);
        Vehicle(c, b, "Heli", [
            ("Drive Heli", HumanoidPoses.CarOpenDoor, 1f), ("Heli Climb In", HumanoidPoses.Climb, 1.2f),
            ("Heli Close Door", HumanoidPoses.CarCloseDoor, 0.7f), ("Heli Sit", HumanoidPoses.HeliSit, 3f),
            ("Heli Climb Out", HumanoidPoses.CarGetOut, 1f), ("Heli Shut Door", HumanoidPoses.CarShutDoor, 0.8f)]);
        Vehicle(c, b, "Bike", [
            ("Drive Bike", HumanoidPoses.BikeGetOn, 1f), ("Bike Ride", HumanoidPoses.BikeRide, 2f),
            ("Bike Get Off", HumanoidPoses.BikeGetOff, 1f)]);

        b.AddState("Driver Sit", 2f, loop: true, HumanoidPoses.SitDrive).AddTransition("Idle").IfNot(Driving).Blend(0.3f);
        b.AddAnyStateTransition("Driver Sit").If(Driving).Blend(0.2f);

        AnimatorLayer u = c.AddLayer("UpperBody").MaskBones(UpperBody);
        u.AddState("Empty");
        u.AddState("Aim Pistol", 1f, loop: true, HumanoidPoses.AimPistol);
        u.AddState("Aim Rifle", 1f, loop: true, HumanoidPoses.AimRifle);
        u.AddState("Shoot Pistol", 0.25f, loop: false, HumanoidPoses.ShootPistol).AddTransition("Aim Pistol").AtExitTime(1f).Blend(0.05f);
        u.AddState("Shoot Rifle", 0.18f, loop: false, HumanoidPoses.ShootRifle).AddTransition("Aim Rifle").AtExitTime(1f).Blend(0.04f);
        u.AddState("Reload", 1.6f, loop: false, HumanoidPoses.Reload).AddTransition("Empty").AtExitTime(1f).Blend(0.2f);
        u.GetState("Empty")!.AddTransition("Aim Pistol").If(Aim).When(WeaponType, AnimatorConditionMode.Less, 2f).Blend(0.15f);
        u.GetState("Empty")!.AddTransition("Aim Rifle").If(Aim).When(WeaponType, AnimatorConditionMode.Greater, 1f).Blend(0.18f);
        u.GetState("Empty")!.AddTransition("Aim Pistol").If(Police).Blend(0.2f);
        u.GetState("Aim Pistol")!.AddTransition("Empty").IfNot(Aim).IfNot(Police).Blend(0.2f);
        u.GetState("Aim Pistol")!.AddTransition("Aim Rifle").If(Aim).When(WeaponType, AnimatorConditionMode.Greater, 1f).Blend(0.2f);
        u.GetState("Aim Rifle")!.AddTransition("Empty").IfNot(Aim).Blend(0.2f);
        u.GetState("Aim Rifle")!.AddTransition("Aim Pistol").When(WeaponType, AnimatorConditionMode.Less, 2f).Blend(0.2f);
        u.AddAnyStateTransition("Shoot Pistol").If(Shoot).When(WeaponType, AnimatorConditionMode.Less, 2f).ToSelf().Blend(0.03f);
        u.AddAnyStateTransition("Shoot Rifle").If(Shoot).When(WeaponType, AnimatorConditionMode.Greater, 1f).ToSelf().Blend(0.03f);
        u.AddAnyStateTransition("Reload").If(Reload).Blend(0.15f);
        return c;
    }

    /// <summary>
    /// The store keeper behind a counter: the bool "Item" starts the hand-over, whose events call
    /// "PickItem" when the item is taken (a third of the way) and "DropItem" when it is put down.
    /// </summary>
    public static AnimatorController CreateStoreKeeper(string name = "StoreKeeper")
    {
        var c = new AnimatorController(name);
        c.AddBool("Item");
        AnimatorLayer b = c.AddLayer("Base");
        b.AddState("Idle", 3f, loop: true, HumanoidPoses.Idle).AddTransition("HandOver").If("Item").Blend(0.25f);
        b.AddState("HandOver", 2.4f, loop: false, HumanoidPoses.HandOver)
            .AddEvent(0.33f, "PickItem")
            .AddEvent(0.72f, "DropItem")
            .AddTransition("Idle").AtExitTime(1f).Blend(0.3f);
        return c;
    }

    private static void Gait(AnimatorState state, float typicalSpeed)
    {
        state.SpeedParameter = Speed;
        state.Speed = 1f / typicalSpeed;
    }

    private static void Locomotion(AnimatorLayer layer, string from, string? walk, string? run, string? down, string crouch)
    {
        AnimatorState s = layer.GetState(from)!;
        s.AddTransition(crouch).If(Crouch).Blend(LocomotionBlend);
        if (walk is not null) s.AddTransition(walk).When(Speed, AnimatorConditionMode.Greater, WalkSpeed).Blend(LocomotionBlend);
        if (run is not null) s.AddTransition(run).When(Speed, AnimatorConditionMode.Greater, from == "Walk" ? RunSpeed : SprintSpeed).Blend(LocomotionBlend);
        if (down is not null) s.AddTransition(down).When(Speed, AnimatorConditionMode.Less, from == "Walk" ? WalkSpeed : RunSpeed).Blend(LocomotionBlend);
    }

    // Steps of a vehicle sequence: the first is played by name with status 1, status k picks step k.
    private static void Vehicle(AnimatorController c, AnimatorLayer layer, string kind, (string State, string Pose, float Length)[] steps)
    {
        string status = kind + "Status";
        string flag = "Drive" + kind;
        c.AddFloat(status).AddBool(flag);
        for (int i = 0; i < steps.Length; i++)
        {
            bool seated = i == (steps.Length == 3 ? 1 : 3);
            AnimatorState s = layer.AddState(steps[i].State, steps[i].Length, loop: seated, steps[i].Pose);
            s.AcceptsAnyStateTransitions = true;
            if (i == steps.Length - 1) s.AddTransition("Idle").IfNot(flag).AtExitTime(1f).Blend(0.25f);
            else s.AddTransition("Idle").IfNot(flag).Blend(0.25f);
            layer.AddAnyStateTransition(steps[i].State).If(flag).When(status, AnimatorConditionMode.Equals, i + 1).Blend(0.2f);
        }
    }
}
