/*
 * Keeps a table from pose name to a function that fills a HumanoidPose for a clip's progress t,
 * and holds the built-in functions themselves. The static constructor fills the table; callers
 * then look a function up with TryGet and run it on a pose they supply, or add their own with
 * Register. The built-in functions work from t alone, without memory of earlier frames. Those that
 * write bones directly leave the others as the supplied pose had them, while those made with Mix
 * overwrite the whole pose. Several begin with a base such as IdlePose, RifleArms or SeatedLegs
 * and then change single bones, so the base call must come first.
 */
namespace ConcreteCrown.Platform.Animation;

/// <summary>
/// The named poses a state can show. Every pose is made in code as a function of the clip's
/// progress; the game may register its own beside these.
/// </summary>
public static class HumanoidPoses
{
    /// <summary>
    /// These strings are the table's keys and are separate from state names: the state "Aim Pistol"
    /// shows the pose "AimPistol", and the state "Hit" shows "HitFront". Being constants, they can
    /// be read without running the static constructor.
    /// </summary>
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string Sprint = "Sprint";
    public const string Crouch = "Crouch";
    public const string CrouchWalk = "CrouchWalk";
    public const string AimPistol = "AimPistol";
    public const string AimRifle = "AimRifle";
    public const string ShootPistol = "ShootPistol";
    public const string ShootRifle = "ShootRifle";
    public const string Reload = "Reload";
    public const string HitFront = "HitFront";
    public const string HitLeft = "HitLeft";
    public const string HitRight = "HitRight";
    public const string Death = "Death";
    public const string Jump = "Jump";
    public const string Fall = "Fall";
    public const string CarOpenDoor = "CarOpenDoor";
    public const string CarGetIn = "CarGetIn";
    public const string CarCloseDoor = "CarCloseDoor";
    public const string SitDrive = "SitDrive";
    public const string CarGetOut = "CarGetOut";
    public const string CarShutDoor = "CarShutDoor";
    public const string BikeGetOn = "BikeGetOn";
    public const string BikeRide = "BikeRide";
    public const string BikeGetOff = "BikeGetOff";
    public const string Climb = "Climb";
    public const string TankStand = "TankStand";
    public const string HeliSit = "HeliSit";
    public const string Parachute = "Parachute";
    public const string RopeSlide = "RopeSlide";
    public const string HandOver = "HandOver";
    public const string HandsUp = "HandsUp";

    /// <summary>
    /// Ordinal comparison makes names case-sensitive, so "idle" does not find "Idle".
    /// </summary>
    private static readonly Dictionary<string, PoseFunction> Poses = new(StringComparer.Ordinal);

    // Scratch poses for poses made by mixing others; poses run on the main thread only.
    private static readonly HumanoidPose MixA = new(), MixB = new();

    /// <summary>
    /// Runs once, before the first use of a static member that is not a constant. The static field
    /// initialisers, including the gait shapes declared further down, have finished by then.
    /// </summary>
    static HumanoidPoses()
    {
        Poses[Idle] = IdlePose;
        Poses[Walk] = (p, t) => Gait(p, t, Walking);
        Poses[Run] = (p, t) => Gait(p, t, Running);
        Poses[Sprint] = (p, t) => Gait(p, t, Sprinting);
        Poses[Crouch] = CrouchPose;
        Poses[CrouchWalk] = CrouchWalkPose;
        Poses[HandsUp] = HandsUpPose;
        // The aiming poses ignore t and hold still, so the length of their clip changes nothing
        // that is seen.
        Poses[AimPistol] = (p, t) => PistolArms(p, 0f);
        Poses[AimRifle] = (p, t) => RifleArms(p, 0f);
        // Recoil climbs to 1 at t = 0.12 and then decays to exp(-6.16), about 0.002, at t = 1. The
        // shot therefore ends practically in the aiming pose, and the change back to the aim state
        // shows no jump.
        Poses[ShootPistol] = (p, t) => PistolArms(p, Recoil(t));
        // The rifle uses the same kick curve at 0.6 of its size, so its chest rocks back 1.8
        // degrees at the peak instead of 3.
        Poses[ShootRifle] = (p, t) => RifleArms(p, Recoil(t) * 0.6f);
        Poses[Reload] = ReloadPose;
        Poses[HitFront] = (p, t) => HitPose(p, t, 1f, 0f);
        Poses[HitLeft] = (p, t) => HitPose(p, t, 0.4f, -1f);
        Poses[HitRight] = (p, t) => HitPose(p, t, 0.4f, 1f);
        Poses[Death] = DeathPose;
        Poses[Jump] = JumpPose;
        Poses[Fall] = FallPose;
        Poses[CarOpenDoor] = CarOpenDoorPose;
        // Pure stepping in until t = 0.45, then an eased change to sitting: at t = 0.725 the two
        // weigh half each. Ending on SitDrivePose at 0 matches the first moment of the looping sit
        // pose.
        Poses[CarGetIn] = (p, t) => Mix(p, StepInPose, t, SitDrivePose, 0f, Smooth(0.45f, 1f, t));
        Poses[CarCloseDoor] = CarCloseDoorPose;
        Poses[SitDrive] = SitDrivePose;
        // Leaves from the seated pose at 0 and is wholly the step by t = 0.55. StepInPose depends
        // on t only through a curve symmetric about 0.5, so 1 - t looks the same as t until that
        // curve is reshaped.
        Poses[CarGetOut] = (p, t) => Mix(p, SitDrivePose, 0f, StepInPose, 1f - t, Smooth(0f, 0.55f, t));
        Poses[CarShutDoor] = CarShutDoorPose;
        // The change to riding starts at t = 0.5, just when LegOverPose has the leg at its
        // highest, so the leg comes down into the riding position.
        Poses[BikeGetOn] = (p, t) => Mix(p, LegOverPose, t, BikeRidePose, 0f, Smooth(0.5f, 1f, t));
        Poses[BikeRide] = BikeRidePose;
        Poses[BikeGetOff] = (p, t) => Mix(p, BikeRidePose, 0f, LegOverPose, 1f - t, Smooth(0f, 0.5f, t));
        Poses[Climb] = ClimbPose;
        Poses[TankStand] = TankStandPose;
        Poses[HeliSit] = HeliSitPose;
        Poses[Parachute] = ParachutePose;
        Poses[RopeSlide] = RopeSlidePose;
        Poses[HandOver] = HandOverPose;
    }

    /// <summary>
    /// A live view of the table's keys, not a copy: registering a new name while enumerating it
    /// makes the enumeration throw.
    /// </summary>
    public static IEnumerable<string> Names => Poses.Keys;

    /// <summary>
    /// The last registration of a name wins, so a built-in can be replaced. Replacing "Idle"
    /// changes what that name shows, but poses built on idling call IdlePose directly and keep the
    /// old base.
    /// </summary>
    public static void Register(string name, PoseFunction pose) => Poses[name] = pose;

    /// <summary>
    /// An unknown name gives false and a null pose; a null name throws, as the dictionary does.
    /// </summary>
    public static bool TryGet(string name, out PoseFunction? pose) => Poses.TryGetValue(name, out pose);

    /// <summary>
    /// The sizes that tell one gait from another. Thigh, Knee, Arm, Elbow, Lean and Twist are in
    /// degrees; Bob and Sink shift the hips and so are in leg lengths.
    /// </summary>
    private readonly record struct GaitShape(float Thigh, float Knee, float Arm, float Elbow, float Lean, float Bob, float Twist, float Sink);

    private static readonly GaitShape Walking = new(Thigh: 24f, Knee: 40f, Arm: 20f, Elbow: 18f, Lean: 4f, Bob: 0.018f, Twist: 6f, Sink: 0.015f);
    private static readonly GaitShape Running = new(Thigh: 40f, Knee: 85f, Arm: 38f, Elbow: 75f, Lean: 12f, Bob: 0.04f, Twist: 9f, Sink: 0.05f);
    private static readonly GaitShape Sprinting = new(Thigh: 55f, Knee: 110f, Arm: 55f, Elbow: 90f, Lean: 20f, Bob: 0.05f, Twist: 11f, Sink: 0.07f);

    /// <summary>
    /// Turns progress 0..1 into one full circle in radians. Sines of whole multiples of it end
    /// where they began, which lets a looped clip repeat without a jump.
    /// </summary>
    private static float Tau(float t) => t * MathF.PI * 2f;

    /// <summary>
    /// An eased step: 0 up to `from`, 1 after `to`, level at both ends. Smooth(0, 0.45, 0.225) has
    /// x = 0.5 and gives 0.5. The small lower bound on the divisor prevents a division by zero when
    /// both edges are equal.
    /// </summary>
    private static float Smooth(float from, float to, float t)
    {
        float x = Axes.Clamp01((t - from) / MathF.Max(to - from, 1e-5f));
        return x * x * (3f - 2f * x);
    }

    // Rises fast and settles: the shape of a kick.
    private static float Recoil(float t) => t < 0.12f ? t / 0.12f : MathF.Exp(-(t - 0.12f) * 7f);

    /// <summary>
    /// Runs both functions on the scratch poses and blends them into the target, replacing its
    /// whole content. A function passed in must not call Mix itself: it would overwrite the scratch
    /// pose that already holds the first result.
    /// </summary>
    private static void Mix(HumanoidPose into, PoseFunction a, float ta, PoseFunction b, float tb, float s)
    {
        // Pose functions set only some bones, so without the resets the other bones would carry
        // over from the previous mix.
        MixA.Reset();
        MixB.Reset();
        a(MixA, ta);
        b(MixB, tb);
        into.Blend(MixA, MixB, s);
    }

    /// <summary>Arms that hang a little away from the body, as a relaxed person's do.</summary>
    private static void RelaxedArms(HumanoidPose p, float sway)
    {
        // The sway has opposite signs, so one arm goes back as the other comes forward. The rolls
        // mirror each other because negative roll moves a hanging arm to the left and positive to
        // the right, here both away from the body.
        p.Set(HumanoidBone.LeftUpperArm, 2f + sway, 0f, -7f);
        p.Set(HumanoidBone.RightUpperArm, 2f - sway, 0f, 7f);
        p.Set(HumanoidBone.LeftLowerArm, -12f);
        p.Set(HumanoidBone.RightLowerArm, -12f);
    }

    /// <summary>
    /// Also the base for the hit, door, tank and hand-over poses. It sets spine, chest, head, arms,
    /// legs and the hips' height, so callers run it first and overwrite what they need.
    /// </summary>
    private static void IdlePose(HumanoidPose p, float t)
    {
        float breath = MathF.Sin(Tau(t));
        p.Set(HumanoidBone.Spine, 1.5f + breath * 0.8f);
        // The chest tilts against the spine, so breathing moves the ribs while the head stays
        // nearly in place.
        p.Set(HumanoidBone.Chest, -1f - breath * 1.2f);
        // At half rate the sine goes 0, 1, 0 over a clip: the head turns up to 4 degrees to one
        // side and is back at the centre when the clip restarts.
        p.Set(HumanoidBone.Head, 2f, MathF.Sin(Tau(t) * 0.5f) * 4f);
        RelaxedArms(p, breath * 1.5f);
        p.Set(HumanoidBone.LeftUpperLeg, -2f, 0f, -2f);
        p.Set(HumanoidBone.RightUpperLeg, 1f, 0f, 2f);
        p.Set(HumanoidBone.LeftLowerLeg, 3f);
        p.Set(HumanoidBone.RightLowerLeg, 2f);
        // Moves between -0.007 and -0.001 leg lengths, staying below the rest height because the
        // knees are slightly bent.
        p.HipsOffset.Y = -0.004f + breath * 0.003f;
    }

    // One stride per clip: the left leg swings forward in the first half, the right in the second;
    // each arm swings with the opposite leg, the knee folds while its leg swings through, and the
    // hips are highest as the legs pass each other.
    private static void Gait(HumanoidPose p, float t, in GaitShape g)
    {
        float phase = Tau(t);
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        LegCycle(p, HumanoidBone.LeftUpperLeg, HumanoidBone.LeftLowerLeg, HumanoidBone.LeftFoot, s, c, g);
        // Negating sine and cosine is the same as half a cycle's delay, so the right leg repeats
        // the left leg's motion half a clip later.
        LegCycle(p, HumanoidBone.RightUpperLeg, HumanoidBone.RightLowerLeg, HumanoidBone.RightFoot, -s, -c, g);

        // Positive pitch is backwards for a hanging limb. Walking at t = 0.25 has s = 1: the left
        // thigh is at -27.6, forwards, while the left arm is at +20, backwards.
        float leftArm = g.Arm * s;
        p.Set(HumanoidBone.LeftUpperArm, leftArm, 0f, -8f);
        p.Set(HumanoidBone.RightUpperArm, -leftArm, 0f, 8f);
        // The elbow folds further only while its arm is forward. Walking at t = 0.75, the left arm
        // is at -20 and its elbow at -18 - 8 = -26.
        p.Set(HumanoidBone.LeftLowerArm, -g.Elbow - 0.4f * MathF.Max(0f, -leftArm));
        p.Set(HumanoidBone.RightLowerArm, -g.Elbow - 0.4f * MathF.Max(0f, leftArm));

        // The twists cancel up the chain, since each bone turns relative to its parent: 1 for the
        // hips, -0.5 spine, -0.9 chest and +0.4 head add up to 0. The shoulders counter the hips
        // and the face stays ahead; changing one factor means rebalancing the others.
        p.Set(HumanoidBone.Hips, 0f, g.Twist * s, 0f);
        // Spine and chest share the lean as 0.6 and 0.4, and the head takes 0.7 of it back to keep
        // looking forwards.
        p.Set(HumanoidBone.Spine, g.Lean * 0.6f, -g.Twist * 0.5f * s);
        p.Set(HumanoidBone.Chest, g.Lean * 0.4f, -g.Twist * 0.9f * s);
        p.Set(HumanoidBone.Head, -g.Lean * 0.7f, g.Twist * 0.4f * s);
        // The doubled phase gives two rises per stride, one for each passing of the legs. Walking,
        // the hips go from +0.003 down to -0.033 leg lengths.
        p.HipsOffset.Y = g.Bob * MathF.Cos(2f * phase) - g.Sink;
    }

    /// <summary>
    /// Works out one leg from the sine and cosine of its own phase. The thigh swings about a point
    /// 0.15 of its size in front of vertical: when walking, from -27.6 ahead to +20.4 behind.
    /// </summary>
    private static void LegCycle(HumanoidPose p, HumanoidBone thigh, HumanoidBone shin, HumanoidBone foot, float s, float c, in GaitShape g)
    {
        // s > 0: this leg is ahead; c > 0: it is swinging forwards, off the ground.
        float thighPitch = -g.Thigh * s - g.Thigh * 0.15f;
        float swing = MathF.Max(0f, c);
        // Three parts: 4 degrees so the knee is never locked, an eased fold while the leg swings
        // through, and a slight give while it carries the weight. Walking, that is 44 degrees at c
        // = 1, 4 at c = 0 and 8.8 at c = -1.
        float knee = 4f + g.Knee * swing * swing * (3f - 2f * swing) + g.Knee * 0.12f * MathF.Max(0f, -c);
        p.Set(thigh, thighPitch);
        p.Set(shin, knee);
        // Heel down as the leg lands ahead, toes pushing off behind.
        p.Set(foot, -thighPitch * 0.35f - knee * 0.45f + 8f * MathF.Max(0f, -s));
    }

    /// <summary>
    /// The base for both crouches. A positive forward value swings that thigh further ahead and
    /// bends its knee by half as much: 18 on the left gives a thigh of -93 and a knee of 114.
    /// </summary>
    private static void CrouchLegs(HumanoidPose p, float leftForward, float rightForward)
    {
        p.Set(HumanoidBone.LeftUpperLeg, -75f - leftForward, 0f, -8f);
        p.Set(HumanoidBone.RightUpperLeg, -60f - rightForward, 0f, 8f);
        p.Set(HumanoidBone.LeftLowerLeg, 105f + leftForward * 0.5f);
        p.Set(HumanoidBone.RightLowerLeg, 115f + rightForward * 0.5f);
        // With no stride the pitches of thigh, shin and foot cancel, which keeps the soles level:
        // -75 + 105 - 30 = 0 on the left and -60 + 115 - 55 = 0 on the right. Change them
        // together.
        p.Set(HumanoidBone.LeftFoot, -30f);
        p.Set(HumanoidBone.RightFoot, -55f);
        p.HipsOffset.Y = -0.36f;
    }

    private static void CrouchPose(HumanoidPose p, float t)
    {
        float breath = MathF.Sin(Tau(t));
        CrouchLegs(p, 0f, 0f);
        p.Set(HumanoidBone.Spine, 22f + breath);
        p.Set(HumanoidBone.Chest, 8f);
        p.Set(HumanoidBone.Head, -22f);
        p.Set(HumanoidBone.LeftUpperArm, -25f, 0f, -10f);
        p.Set(HumanoidBone.RightUpperArm, -25f, 0f, 10f);
        p.Set(HumanoidBone.LeftLowerArm, -45f);
        p.Set(HumanoidBone.RightLowerArm, -45f);
    }

    private static void CrouchWalkPose(HumanoidPose p, float t)
    {
        float s = MathF.Sin(Tau(t)), c = MathF.Cos(Tau(t));
        CrouchLegs(p, 18f * s, -18f * s);
        // Add keeps the bend that CrouchLegs has just set; Set would discard it. Each knee folds
        // up to 20 degrees more while its leg moves forwards.
        p.Add(HumanoidBone.LeftLowerLeg, 20f * MathF.Max(0f, c));
        p.Add(HumanoidBone.RightLowerLeg, 20f * MathF.Max(0f, -c));
        p.Set(HumanoidBone.Spine, 25f, 4f * s);
        p.Set(HumanoidBone.Chest, 8f, -5f * s);
        p.Set(HumanoidBone.Head, -25f);
        p.Set(HumanoidBone.LeftUpperArm, -25f + 12f * s, 0f, -10f);
        p.Set(HumanoidBone.RightUpperArm, -25f - 12f * s, 0f, 10f);
        p.Set(HumanoidBone.LeftLowerArm, -50f);
        p.Set(HumanoidBone.RightLowerArm, -50f);
        // Replaces the fixed height from CrouchLegs with the same depth plus a small bob, two
        // rises per stride.
        p.HipsOffset.Y = -0.36f + 0.015f * MathF.Cos(2f * Tau(t));
    }

    // Both hands on the grip, arms straight out at eye height; the kick lifts the arms and rocks the chest back.
    // Both hands raised beside the head, palms out, the head ducked and shaking a little.
    private static void HandsUpPose(HumanoidPose p, float t)
    {
        // Four whole shakes of 3 degrees per clip; a whole number keeps the loop seamless.
        float shake = MathF.Sin(t * MathF.PI * 8f) * 3f;
        p.Set(HumanoidBone.Chest, 6f);
        p.Set(HumanoidBone.Head, 14f, shake);
        p.Set(HumanoidBone.RightUpperArm, -150f, 0f, -28f);
        p.Set(HumanoidBone.RightLowerArm, -40f);
        p.Set(HumanoidBone.LeftUpperArm, -150f, 0f, 28f);
        p.Set(HumanoidBone.LeftLowerArm, -40f);
    }

    /// <summary>
    /// The kick runs from 0 (aiming) to 1 (peak of the recoil). Only chest, head, arms and right
    /// hand are set; spine and legs stay as they were.
    /// </summary>
    private static void PistolArms(HumanoidPose p, float kick)
    {
        p.Set(HumanoidBone.Chest, -kick * 3f, 8f);
        p.Set(HumanoidBone.Head, 2f, -6f);
        // At -86 the arm is almost level in front; a full kick takes it to -100, above level, with
        // elbow and hand folding further on top of that.
        p.Set(HumanoidBone.RightUpperArm, -86f - kick * 14f, 0f, -4f);
        p.Set(HumanoidBone.RightLowerArm, -4f - kick * 8f);
        p.Set(HumanoidBone.RightHand, -kick * 20f);
        p.Set(HumanoidBone.LeftUpperArm, -80f - kick * 12f, 0f, 24f);
        p.Set(HumanoidBone.LeftLowerArm, -18f - kick * 6f, 0f, 10f);
    }

    // The stock at the right shoulder, the left hand out under the barrel, the head down to the sights.
    private static void RifleArms(HumanoidPose p, float kick)
    {
        // Spine and chest turn the body 26 degrees to one side and the head turns 24 back, so the
        // face stays nearly on the line of fire. Adjust the three together.
        p.Set(HumanoidBone.Spine, 2f - kick * 2f, -12f);
        p.Set(HumanoidBone.Chest, -kick * 3f, -14f);
        p.Set(HumanoidBone.Head, 8f, 24f, 6f);
        p.Set(HumanoidBone.RightUpperArm, -40f - kick * 5f, 0f, 55f);
        p.Set(HumanoidBone.RightLowerArm, -95f, 20f);
        p.Set(HumanoidBone.LeftUpperArm, -70f - kick * 6f, 0f, 20f);
        p.Set(HumanoidBone.LeftLowerArm, -40f, -10f);
    }

    private static void ReloadPose(HumanoidPose p, float t)
    {
        // The base for the whole clip: the movements below are zero at t = 0 and t = 1, so the
        // upper arms start and finish as in aiming.
        RifleArms(p, 0f);
        // Weapon tips down, the left hand drops to the belt for a magazine, slaps it in, and the weapon comes back up.
        float down = Smooth(0f, 0.2f, t) * (1f - Smooth(0.8f, 1f, t));
        float reach = Smooth(0.2f, 0.4f, t) * (1f - Smooth(0.55f, 0.7f, t));
        // A half wave between t = 0.65 and 0.77, highest at 0.71. Outside that span the clamp
        // holds the sine at 0 or pi, and Max removes the tiny negative value that the rounded pi
        // gives.
        float slap = MathF.Max(0f, MathF.Sin(Axes.Clamp01((t - 0.65f) / 0.12f) * MathF.PI));
        // Add lowers the arm from where RifleArms put it: its pitch of -40 becomes -10 at full
        // dip.
        p.Add(HumanoidBone.RightUpperArm, 30f * down);
        p.Add(HumanoidBone.Head, 14f * down);
        // The starting values -70 and 20 repeat those of RifleArms and must change with them, or
        // the arm jumps. At t = 0.71 reach is 0 and slap is 1, so the pitch is -82.
        p.Set(HumanoidBone.LeftUpperArm, Axes.Lerp(-70f, 10f, reach) - 12f * slap, 0f, Axes.Lerp(20f, -12f, reach));
        p.Set(HumanoidBone.LeftLowerArm, Axes.Lerp(-40f, -70f, reach));
    }

    // A jolt away from the hit (side -1 left, +1 right) that settles back.
    private static void HitPose(HumanoidPose p, float t, float back, float side)
    {
        // Idling is frozen at one moment so that only the jolt moves the body.
        IdlePose(p, 0.25f);
        // Both halves equal 1 at t = 0.12, so the peak has no jump; the way back is at one half at
        // t = 0.56 and at 0 when the clip ends.
        float jolt = t < 0.12f ? Smooth(0f, 0.12f, t) : 1f - Smooth(0.12f, 1f, t);
        p.Set(HumanoidBone.Spine, -14f * back * jolt, 10f * side * jolt, -12f * side * jolt);
        p.Set(HumanoidBone.Chest, -10f * back * jolt, 0f, -8f * side * jolt);
        p.Set(HumanoidBone.Head, 14f * jolt, -12f * side * jolt);
        p.Set(HumanoidBone.LeftUpperArm, -20f * jolt, 0f, -7f - 25f * jolt);
        p.Set(HumanoidBone.RightUpperArm, -20f * jolt, 0f, 7f + 25f * jolt);
        p.Set(HumanoidBone.LeftLowerArm, -12f - 40f * jolt);
        p.Set(HumanoidBone.RightLowerArm, -12f - 40f * jolt);
        p.Set(HumanoidBone.LeftUpperLeg, -10f * jolt);
        p.Set(HumanoidBone.LeftLowerLeg, 18f * jolt);
        p.HipsOffset.Y = -0.05f * jolt;
        p.HipsOffset.Z = -0.06f * back * jolt;
    }

    // The knees give, then the body topples backwards and lies flat, arms thrown out.
    private static void DeathPose(HumanoidPose p, float t)
    {
        // The stages overlap: the knees give until 0.3, the topple runs from 0.28 to 0.9 and the
        // last settling from 0.85. As t is clamped in each, a t beyond 1 shows the same lying
        // body.
        float buckle = Smooth(0f, 0.3f, t);
        float x = Axes.Clamp01((t - 0.28f) / 0.62f);
        // Squaring makes the topple speed up as a fall does: halfway through its time, at t =
        // 0.59, it is only a quarter done.
        float fall = x * x;
        float settle = Smooth(0.85f, 1f, t);
        // The other bones hang from the hips, so this one turn lays the whole body back.
        p.Set(HumanoidBone.Hips, -84f * fall);
        p.Set(HumanoidBone.Spine, 18f * buckle * (1f - fall) - 4f * settle, 0f, 6f * fall);
        p.Set(HumanoidBone.Chest, 6f * (1f - fall));
        p.Set(HumanoidBone.Head, 25f * buckle * (1f - fall) - 10f * fall, 25f * settle);
        // The factor (1 - fall) hands over from the buckled to the lying value without a jump:
        // about 55 degrees at t = 0.3 and 12 when flat. The lines below use the same pattern.
        float kneeBend = 55f * buckle * (1f - fall) + 12f * fall;
        p.Set(HumanoidBone.LeftUpperLeg, -35f * buckle * (1f - fall) - 6f * fall, 0f, -10f * fall);
        p.Set(HumanoidBone.RightUpperLeg, -25f * buckle * (1f - fall) + 2f * fall, 0f, 14f * fall);
        p.Set(HumanoidBone.LeftLowerLeg, kneeBend);
        p.Set(HumanoidBone.RightLowerLeg, kneeBend * 0.7f);
        p.Set(HumanoidBone.LeftFoot, -40f * fall);
        p.Set(HumanoidBone.RightFoot, -35f * fall);
        p.Set(HumanoidBone.LeftUpperArm, -30f * buckle * (1f - fall) - 40f * fall, 0f, -10f - 60f * fall);
        p.Set(HumanoidBone.RightUpperArm, -20f * buckle * (1f - fall) - 30f * fall, 0f, 10f + 75f * fall);
        p.Set(HumanoidBone.LeftLowerArm, -30f * (1f - fall) - 20f * fall);
        p.Set(HumanoidBone.RightLowerArm, -25f * (1f - fall) - 10f * fall);
        p.HipsOffset.Y = -0.25f * buckle * (1f - fall) - 0.86f * fall;
        p.HipsOffset.Z = -0.35f * fall;
    }

    private static void JumpPose(HumanoidPose p, float t)
    {
        // Rises and falls once per clip. At both ends the legs are still bent, with thighs at -20
        // and -5, and the hips are not shifted, so the pose itself adds no height.
        float tuck = MathF.Sin(Axes.Clamp01(t) * MathF.PI);
        p.Set(HumanoidBone.LeftUpperLeg, -20f - 45f * tuck);
        p.Set(HumanoidBone.RightUpperLeg, -5f - 25f * tuck);
        p.Set(HumanoidBone.LeftLowerLeg, 30f + 60f * tuck);
        p.Set(HumanoidBone.RightLowerLeg, 25f + 50f * tuck);
        p.Set(HumanoidBone.LeftUpperArm, -50f * tuck, 0f, -25f);
        p.Set(HumanoidBone.RightUpperArm, -60f * tuck, 0f, 25f);
        p.Set(HumanoidBone.LeftLowerArm, -40f);
        p.Set(HumanoidBone.RightLowerArm, -40f);
        p.Set(HumanoidBone.Spine, 8f * tuck);
    }

    private static void FallPose(HumanoidPose p, float t)
    {
        float flail = MathF.Sin(Tau(t));
        p.Set(HumanoidBone.LeftUpperArm, -40f + 20f * flail, 0f, -60f);
        p.Set(HumanoidBone.RightUpperArm, -40f - 20f * flail, 0f, 60f);
        p.Set(HumanoidBone.LeftLowerArm, -30f);
        p.Set(HumanoidBone.RightLowerArm, -30f);
        p.Set(HumanoidBone.LeftUpperLeg, -30f + 15f * flail);
        p.Set(HumanoidBone.RightUpperLeg, -10f - 15f * flail);
        p.Set(HumanoidBone.LeftLowerLeg, 50f);
        p.Set(HumanoidBone.RightLowerLeg, 35f);
        p.Set(HumanoidBone.Spine, -8f);
        p.Set(HumanoidBone.Head, 10f);
    }

    // Standing at the door: the left hand reaches for the handle and swings out with the door.
    private static void CarOpenDoorPose(HumanoidPose p, float t)
    {
        IdlePose(p, 0f);
        float reach = Smooth(0f, 0.45f, t);
        // Starts after the reach has finished at 0.45, leaving a short hold on the handle. The arm
        // goes to pitch -55 and roll -27, then ends at -40 and -57 as the door opens.
        float swing = Smooth(0.55f, 1f, t);
        p.Set(HumanoidBone.Spine, 8f * reach, -10f * swing);
        p.Set(HumanoidBone.Head, 10f * reach, -15f * swing);
        p.Set(HumanoidBone.LeftUpperArm, -55f * reach + 15f * swing, 0f, -7f - 20f * reach - 30f * swing);
        p.Set(HumanoidBone.LeftLowerArm, -12f - 20f * reach);
        p.Set(HumanoidBone.LeftHand, 0f, 0f, -20f * reach);
    }

    // Ducking through a doorway: head down, leading leg lifted high.
    private static void StepInPose(HumanoidPose p, float t)
    {
        float lift = MathF.Sin(Axes.Clamp01(t) * MathF.PI);
        p.Set(HumanoidBone.Spine, 25f + 10f * lift, 25f);
        p.Set(HumanoidBone.Chest, 10f);
        p.Set(HumanoidBone.Head, 15f);
        p.Set(HumanoidBone.LeftUpperLeg, -20f - 60f * lift, 15f * lift);
        p.Set(HumanoidBone.LeftLowerLeg, 30f + 60f * lift);
        p.Set(HumanoidBone.RightUpperLeg, -10f);
        p.Set(HumanoidBone.RightLowerLeg, 25f);
        p.Set(HumanoidBone.LeftUpperArm, -40f, 0f, -20f);
        p.Set(HumanoidBone.RightUpperArm, -30f, 0f, 25f);
        p.Set(HumanoidBone.LeftLowerArm, -30f);
        p.Set(HumanoidBone.RightLowerArm, -30f);
        p.HipsOffset.Y = -0.18f * lift - 0.08f;
    }

    /// <summary>
    /// Sets legs and seat height for car and helicopter; the caller poses the upper body.
    /// </summary>
    private static void SeatedLegs(HumanoidPose p)
    {
        p.Set(HumanoidBone.LeftUpperLeg, -85f, 0f, -6f);
        p.Set(HumanoidBone.RightUpperLeg, -85f, 0f, 6f);
        p.Set(HumanoidBone.LeftLowerLeg, 78f);
        p.Set(HumanoidBone.RightLowerLeg, 72f);
        p.Set(HumanoidBone.LeftFoot, -8f);
        p.Set(HumanoidBone.RightFoot, -15f);
        p.HipsOffset.Y = -0.42f;
    }

    // Seated with both hands on the wheel, steering a little and glancing about.
    private static void SitDrivePose(HumanoidPose p, float t)
    {
        SeatedLegs(p);
        // Opposite signs raise one hand as the other drops: at t = 0.25 the arms are at -42 and
        // -54. It is 0 at t = 0, the moment the getting-in and getting-out mixes join at.
        float steer = MathF.Sin(Tau(t)) * 6f;
        p.Set(HumanoidBone.Spine, -8f);
        p.Set(HumanoidBone.Head, 4f, MathF.Sin(Tau(t) * 0.5f) * 10f);
        p.Set(HumanoidBone.LeftUpperArm, -48f + steer, 0f, 14f);
        p.Set(HumanoidBone.RightUpperArm, -48f - steer, 0f, -14f);
        p.Set(HumanoidBone.LeftLowerArm, -40f);
        p.Set(HumanoidBone.RightLowerArm, -40f);
    }

    // Seated, the left arm reaches out for the open door and pulls it shut.
    private static void CarCloseDoorPose(HumanoidPose p, float t)
    {
        SitDrivePose(p, 0f);
        // Out by 0.4, held until 0.7 and back by 1. With reach 0 at both ends, the clip begins and
        // ends as the seated pose.
        float reach = Smooth(0f, 0.4f, t) * (1f - Smooth(0.7f, 1f, t));
        float pull = Smooth(0.4f, 0.7f, t);
        p.Add(HumanoidBone.Spine, 0f, -25f * reach);
        // The roll's target itself moves from -55 to -15 as the door is pulled, so the arm draws
        // in while still stretched: at t = 0.55 the roll is -35. The values -48 and 14 must match
        // SitDrivePose.
        p.Set(HumanoidBone.LeftUpperArm, Axes.Lerp(-48f, -70f, reach), 0f, Axes.Lerp(14f, -55f + 40f * pull, reach));
        p.Set(HumanoidBone.LeftLowerArm, -40f + 25f * reach);
    }

    // Standing beside the car, the left arm pushes the door to.
    private static void CarShutDoorPose(HumanoidPose p, float t)
    {
        IdlePose(p, 0f);
        // The push peaks at t = 0.35 and is over by 0.7; the rest of the clip just stands.
        float push = MathF.Sin(Axes.Clamp01(t / 0.7f) * MathF.PI);
        p.Set(HumanoidBone.Spine, 4f * push, 20f * push);
        p.Set(HumanoidBone.LeftUpperArm, -60f * push, 0f, -7f - 30f * push);
        p.Set(HumanoidBone.LeftLowerArm, -12f - 10f * push);
    }

    // The right leg swings up and over the saddle.
    private static void LegOverPose(HumanoidPose p, float t)
    {
        float over = MathF.Sin(Axes.Clamp01(t) * MathF.PI);
        p.Set(HumanoidBone.Spine, 20f + 10f * over, 0f, -10f * over);
        // The two pitch terms leave -10 at the top; the 60 degrees of roll are what carry the leg
        // out sideways.
        p.Set(HumanoidBone.RightUpperLeg, 20f * over - 30f * over, 0f, 60f * over);
        p.Set(HumanoidBone.RightLowerLeg, 40f * over);
        p.Set(HumanoidBone.LeftLowerLeg, 15f * over);
        p.Set(HumanoidBone.LeftUpperArm, -55f, 0f, 10f);
        p.Set(HumanoidBone.RightUpperArm, -55f, 0f, -10f);
        p.Set(HumanoidBone.LeftLowerArm, -20f);
        p.Set(HumanoidBone.RightLowerArm, -20f);
        p.HipsOffset.Y = -0.1f * over;
    }

    // Astride, leaning over the bars, knees gripping the tank.
    private static void BikeRidePose(HumanoidPose p, float t)
    {
        float sway = MathF.Sin(Tau(t)) * 3f;
        p.Set(HumanoidBone.Spine, 30f, 0f, sway);
        p.Set(HumanoidBone.Chest, 8f);
        p.Set(HumanoidBone.Head, -30f);
        p.Set(HumanoidBone.LeftUpperLeg, -60f, 0f, -18f);
        p.Set(HumanoidBone.RightUpperLeg, -60f, 0f, 18f);
        p.Set(HumanoidBone.LeftLowerLeg, 85f);
        p.Set(HumanoidBone.RightLowerLeg, 85f);
        p.Set(HumanoidBone.LeftFoot, -25f);
        p.Set(HumanoidBone.RightFoot, -25f);
        p.Set(HumanoidBone.LeftUpperArm, -62f, 0f, -12f);
        p.Set(HumanoidBone.RightUpperArm, -62f, 0f, 12f);
        p.Set(HumanoidBone.LeftLowerArm, -22f);
        p.Set(HumanoidBone.RightLowerArm, -22f);
        p.HipsOffset.Y = -0.3f;
    }

    // Climbing up a hull or into a cabin: hands reach up in turn, knees come high.
    private static void ClimbPose(HumanoidPose p, float t)
    {
        float s = MathF.Sin(Tau(t)), c = MathF.Cos(Tau(t));
        p.Set(HumanoidBone.Spine, 18f);
        p.Set(HumanoidBone.Head, -25f);
        // Arm and opposite leg rise together: at s = 1 the left arm reaches up to -160 and the
        // right thigh lifts to -90, while the left thigh drops to -20.
        p.Set(HumanoidBone.LeftUpperArm, -135f - 25f * s, 0f, 12f);
        p.Set(HumanoidBone.RightUpperArm, -135f + 25f * s, 0f, -12f);
        p.Set(HumanoidBone.LeftLowerArm, -30f - 25f * MathF.Max(0f, s));
        p.Set(HumanoidBone.RightLowerArm, -30f - 25f * MathF.Max(0f, -s));
        p.Set(HumanoidBone.LeftUpperLeg, -55f + 35f * s);
        p.Set(HumanoidBone.RightUpperLeg, -55f - 35f * s);
        p.Set(HumanoidBone.LeftLowerLeg, 70f + 20f * c);
        p.Set(HumanoidBone.RightLowerLeg, 70f - 20f * c);
        p.Set(HumanoidBone.LeftFoot, -20f);
        p.Set(HumanoidBone.RightFoot, -20f);
        p.HipsOffset.Y = -0.12f;
    }

    // Up to the chest in the turret hatch, hands on its rim.
    private static void TankStandPose(HumanoidPose p, float t)
    {
        // Passing t on keeps the breathing in spine, chest and hips; arms and head are replaced
        // below.
        IdlePose(p, t);
        p.Set(HumanoidBone.LeftUpperArm, -50f, 0f, -30f);
        p.Set(HumanoidBone.RightUpperArm, -50f, 0f, 30f);
        p.Set(HumanoidBone.LeftLowerArm, -55f, 30f);
        p.Set(HumanoidBone.RightLowerArm, -55f, -30f);
        p.Set(HumanoidBone.Head, 0f, MathF.Sin(Tau(t)) * 25f);
    }

    // Seated, right hand on the stick between the knees, left on the collective.
    private static void HeliSitPose(HumanoidPose p, float t)
    {
        SeatedLegs(p);
        float nudge = MathF.Sin(Tau(t)) * 4f;
        p.Set(HumanoidBone.Spine, -4f);
        p.Set(HumanoidBone.Head, 6f, MathF.Sin(Tau(t) * 0.5f) * 14f);
        p.Set(HumanoidBone.RightUpperArm, -30f + nudge, 0f, -8f);
        p.Set(HumanoidBone.RightLowerArm, -55f);
        p.Set(HumanoidBone.LeftUpperArm, -15f, 0f, -18f);
        p.Set(HumanoidBone.LeftLowerArm, -65f);
    }

    // Hanging in the harness, hands up on the risers, legs dangling and swaying.
    private static void ParachutePose(HumanoidPose p, float t)
    {
        float sway = MathF.Sin(Tau(t));
        p.Set(HumanoidBone.LeftUpperArm, -160f, 0f, -28f);
        p.Set(HumanoidBone.RightUpperArm, -160f, 0f, 28f);
        p.Set(HumanoidBone.LeftLowerArm, -25f);
        p.Set(HumanoidBone.RightLowerArm, -25f);
        p.Set(HumanoidBone.Spine, -4f, 0f, 3f * sway);
        p.Set(HumanoidBone.Head, -10f);
        // The legs swing against each other, -7 and -18 degrees at the height of the sway.
        p.Set(HumanoidBone.LeftUpperLeg, -15f + 8f * sway);
        p.Set(HumanoidBone.RightUpperLeg, -10f - 8f * sway);
        p.Set(HumanoidBone.LeftLowerLeg, 20f);
        p.Set(HumanoidBone.RightLowerLeg, 12f);
        p.Set(HumanoidBone.LeftFoot, 25f);
        p.Set(HumanoidBone.RightFoot, 25f);
    }

    // Both hands high on the rope, one above the other, legs crossed round it.
    private static void RopeSlidePose(HumanoidPose p, float t)
    {
        float grip = MathF.Sin(Tau(t)) * 4f;
        // The grip term moves the hands in opposite directions along the rope, 4 degrees each way.
        p.Set(HumanoidBone.LeftUpperArm, -170f + grip, 0f, 12f);
        p.Set(HumanoidBone.RightUpperArm, -150f - grip, 0f, -14f);
        p.Set(HumanoidBone.LeftLowerArm, -10f);
        p.Set(HumanoidBone.RightLowerArm, -35f);
        p.Set(HumanoidBone.Head, -20f);
        p.Set(HumanoidBone.LeftUpperLeg, -35f, 0f, 12f);
        p.Set(HumanoidBone.RightUpperLeg, -25f, 0f, -10f);
        p.Set(HumanoidBone.LeftLowerLeg, 50f);
        p.Set(HumanoidBone.RightLowerLeg, 40f);
        p.Set(HumanoidBone.LeftFoot, 20f);
        p.Set(HumanoidBone.RightFoot, 20f);
    }

    // Behind the counter: bends to take the item from below (about a third of the way), lifts it
    // and sets it down on the counter (about three quarters), then straightens.
    private static void HandOverPose(HumanoidPose p, float t)
    {
        IdlePose(p, t);
        // Down by 0.3, held until 0.38 and up by 0.55. The store keeper's "PickItem" event at 0.33
        // falls in this hold, so retiming one means retiming the other.
        float bend = Smooth(0.05f, 0.3f, t) * (1f - Smooth(0.38f, 0.55f, t));
        // Begins before the bend has ended, so the arms go from one to the other without dropping.
        // It is held from 0.7 to 0.8, around the "DropItem" event at 0.72.
        float offer = Smooth(0.45f, 0.7f, t) * (1f - Smooth(0.8f, 1f, t));
        p.Set(HumanoidBone.Spine, 40f * bend + 12f * offer, 15f * bend);
        p.Set(HumanoidBone.Chest, 15f * bend);
        p.Set(HumanoidBone.Head, 20f * bend);
        p.Set(HumanoidBone.LeftUpperLeg, -30f * bend);
        p.Set(HumanoidBone.RightUpperLeg, -30f * bend);
        p.Set(HumanoidBone.LeftLowerLeg, 40f * bend);
        p.Set(HumanoidBone.RightLowerLeg, 40f * bend);
        // Full bend puts the arm at -45, full offer at -70 with the roll going from 7 to -3, which
        // brings the hands closer together over the counter.
        p.Set(HumanoidBone.RightUpperArm, -45f * bend - 70f * offer, 0f, 7f - 10f * offer);
        p.Set(HumanoidBone.RightLowerArm, -12f - 30f * offer);
        p.Set(HumanoidBone.LeftUpperArm, -35f * bend - 65f * offer, 0f, -7f + 12f * offer);
        p.Set(HumanoidBone.LeftLowerArm, -12f - 30f * offer);
        p.HipsOffset.Y = -0.08f * bend;
    }
}
