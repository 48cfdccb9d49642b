/*
 * Checks how an animator turns pose functions into bone rotations and positions, and which states
 * the ready-made controllers reach. The tests that need a character build it with RigFixture, set
 * animator parameters, step a headless engine by fixed frames and then measure the bones or read
 * the state of layer 0. Small controllers made from the "Test." poses give exact angles, while the
 * HumanoidController ones are judged by ranges and state names. The last test needs no engine and
 * calls each registered pose function directly.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Animation;

public sealed class HumanoidPoseTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Runs once before the first test object is built, so the names exist in the shared registry
    /// before a controller refers to them, and are not registered again for each test.
    /// </summary>
    static HumanoidPoseTests()
    {
        // The sign gives the direction and the size the angle: ThighAngle reads this as 40, and
        // the blend test checks that minus swings the knee forward.
        HumanoidPoses.Register("Test.ThighForward", static (p, _) => p.Set(HumanoidBone.LeftUpperLeg, -40f));
        // Sets nothing, so whatever the bones show under this pose comes from the rest stance.
        HumanoidPoses.Register("Test.Still", static (_, _) => { });
        HumanoidPoses.Register("Test.HipsDown", static (p, _) => p.HipsOffset = new Vector3(0f, -0.5f, 0f));
    }

    /// <summary>
    /// Makes a one-way controller: once "Go" is set it moves from Rest to Bent and has no
    /// transition back. Zero seconds makes the change without a gradual blend.
    /// </summary>
    private static AnimatorController Blend(float seconds)
    {
        var c = new AnimatorController("Blend");
        c.AddBool("Go");
        AnimatorLayer layer = c.AddLayer("Base");
        // The transition names "Bent" before that state is added on the next line, so the target
        // has to be resolved later by name.
        layer.AddState("Rest", 1f, loop: true, "Test.Still").AddTransition("Bent").If("Go").Blend(seconds);
        layer.AddState("Bent", 1f, loop: true, "Test.ThighForward");
        return c;
    }

    /// <summary>
    /// Measures the turn away from no rotation. This equals the pose angle only because the fixture
    /// places bones by position and leaves their local rotations alone.
    /// </summary>
    private static float ThighAngle(HeadlessHost host) => Axes.Angle(Quaternion.Identity, RigFixture.Bone(host, HumanoidBones.LeftUpperLeg).LocalRotation);

    [Fact]
    public void BlendGoesPartWayThenReachesTheTarget()
    {
        using HeadlessHost host = RigFixture.Host(Blend(0.5f), withBones: true);
        Animator animator = RigFixture.AnimatorOf(host);
        host.Step(3);
        Assert.Equal(0f, ThighAngle(host), 2);

        animator.SetBool("Go", true);
        host.Step();
        // With the step before it, about 0.27 s of the 0.5 s blend has passed, so the thigh should
        // be near 21 of its 40 degrees. The wide range leaves room for easing and frame timing.
        host.RunFor(0.25f, Frame);
        Assert.InRange(ThighAngle(host), 12f, 28f);
        Assert.True(animator.IsInTransition(0));

        // Brings the total to about 0.67 s, past the end of the blend, so the full angle is due
        // and the transition must be over.
        host.RunFor(0.4f, Frame);
        Assert.Equal(40f, ThighAngle(host), 1);
        Assert.False(animator.IsInTransition(0));
        // Forward means the knee ends up ahead of the hip.
        Vector3 knee = RigFixture.Bone(host, HumanoidBones.LeftLowerLeg).Position;
        Vector3 hip = RigFixture.Bone(host, HumanoidBones.LeftUpperLeg).Position;
        // The thigh is 0.42 long, so 40 degrees forward puts the knee about 0.42 * sin 40 = 0.27
        // ahead. A backward swing would give the same angle but fail here.
        Assert.True(knee.Z > hip.Z + 0.2f);
    }

    [Fact]
    public void AModelAddedAfterTheAnimatorStartedIsFoundAndPosed()
    {
        using HeadlessHost host = RigFixture.Host(Blend(0f));
        Animator animator = RigFixture.AnimatorOf(host);
        animator.SetBool("Go", true);
        host.Step(5);
        // Confirms that the animator has already run without finding bones; otherwise the test
        // would not cover a late model.
        Assert.Null(animator.Rig);
        var model = new GameObject("Model", animator.Transform);
        RigFixture.BuildBones(model);
        // Leaves the animator 40 frames to notice the new child object, bind its bones and apply
        // the pose.
        host.Step(40);
        Assert.NotNull(animator.Rig);
        Assert.Equal(40f, ThighAngle(host), 1);
    }

    [Fact]
    public void ArmsHeldOutAtRestAreStraightenedToHang()
    {
        var c = new AnimatorController("Straight");
        c.AddLayer("Base").AddState("Still", 1f, loop: true, "Test.Still");
        using HeadlessHost host = RigFixture.Host(c, withBones: true, armsOut: true);
        host.Step(2);
        Vector3 shoulder = RigFixture.Bone(host, HumanoidBones.LeftUpperArm).Position;
        Vector3 hand = RigFixture.Bone(host, HumanoidBones.LeftHand).Position;
        // Forearm and hand offsets add up to 0.28 + 0.25 = 0.53, so a hanging hand is about that
        // far below the shoulder. Left sideways, it would be at shoulder height.
        Assert.True(hand.Y < shoulder.Y - 0.45f, $"hand {hand} shoulder {shoulder}");
        Assert.Equal(shoulder.X, hand.X, 2);
    }

    [Fact]
    public void HipsShiftScalesWithTheLegs()
    {
        var c = new AnimatorController("Hips");
        c.AddLayer("Base").AddState("Down", 1f, loop: true, "Test.HipsDown");
        using HeadlessHost host = RigFixture.Host(c, withBones: true);
        Transform hips = RigFixture.Bone(host, HumanoidBones.Hips);
        // Must be read before the first step, because the pose then moves this same transform.
        float rest = hips.LocalPosition.Y;
        host.Step(2);
        // Half a leg: the fixture's hips stand 0.89 above its feet.
        Assert.Equal(rest - 0.445f, hips.LocalPosition.Y, 2);
    }

    [Fact]
    public void WalkingSwingsArmsAgainstLegsAndBendsTheKnees()
    {
        using HeadlessHost host = RigFixture.Host(HumanoidController.Create(), withBones: true);
        Animator animator = RigFixture.AnimatorOf(host);
        animator.SetFloat(HumanoidController.Speed, 1.5f);
        host.RunFor(0.5f, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Walk"));

        // Limb positions are converted into this transform's space, so Z means ahead of the
        // character wherever it stands or faces.
        Transform root = GameObject.Find("Character")!.Transform;
        float maxKnee = 0f;
        int opposite = 0, samples = 0;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float leftFoot = root.InverseTransformPoint(RigFixture.Bone(host, HumanoidBones.LeftFoot).Position).Z;
            float rightFoot = root.InverseTransformPoint(RigFixture.Bone(host, HumanoidBones.RightFoot).Position).Z;
            float leftHand = root.InverseTransformPoint(RigFixture.Bone(host, HumanoidBones.LeftHand).Position).Z;
            maxKnee = MathF.Max(maxKnee, Axes.Angle(Quaternion.Identity, RigFixture.Bone(host, HumanoidBones.LeftLowerLeg).LocalRotation));
            // Skips frames where the feet are nearly level, since the sign of so small a gap says
            // little about which leg leads.
            if (MathF.Abs(leftFoot - rightFoot) < 0.1f) continue;
            samples++;
            // The left hand is ahead when the right foot is.
            if (MathF.Sign(leftHand - 0.05f) == MathF.Sign(rightFoot - leftFoot)) opposite++;
        }
        // Demands more than 20 usable frames of the 60, so the 80 percent share below does not
        // rest on a handful of samples.
        Assert.True(samples > 20);
        Assert.True(opposite > samples * 0.8f, $"{opposite} of {samples}");
        Assert.True(maxKnee > 25f);
    }

    /// <summary>
    /// Speed alone must select Idle, Run or Sprint; the crouch row also sets a bool. A null flag
    /// leaves the bools untouched.
    /// </summary>
    [Theory]
    [InlineData("Run", 4f, null)]
    [InlineData("Sprint", 7f, null)]
    [InlineData("CrouchWalk", 1f, HumanoidController.Crouch)]
    [InlineData("Idle", 0f, null)]
    public void StandardControllerPicksTheGait(string state, float speed, string? flag)
    {
        using HeadlessHost host = RigFixture.Host(HumanoidController.Create(), withBones: true);
        Animator animator = RigFixture.AnimatorOf(host);
        animator.SetFloat(HumanoidController.Speed, speed);
        if (flag is not null) animator.SetBool(flag, true);
        host.Step(5);
        Assert.True(animator.GetCurrentStateInfo(0).IsName(state), animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void DeathLaysTheBodyDown()
    {
        using HeadlessHost host = RigFixture.Host(HumanoidController.Create(), withBones: true);
        Animator animator = RigFixture.AnimatorOf(host);
        host.Step(3);
        float headStanding = RigFixture.Bone(host, HumanoidBones.Head).Position.Y;
        animator.SetTrigger(HumanoidController.Die);
        // Both triggers are pending at once, and Death must win and still hold after two seconds
        // instead of giving way to a hit reaction.
        animator.SetTrigger(HumanoidController.Hit);
        host.RunFor(2f, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Death"));
        // The fixture's head rests about 1.59 high, so it must end below roughly 0.48, which a
        // crouch or a stoop would not reach.
        Assert.True(RigFixture.Bone(host, HumanoidBones.Head).Position.Y < headStanding * 0.3f);
    }

    [Fact]
    public void CarSequenceStepsByStatusAndEndsIdle()
    {
        using HeadlessHost host = RigFixture.Host(HumanoidController.Create(), withBones: true);
        Animator animator = RigFixture.AnimatorOf(host);
        animator.SetFloat("CarStatus", 1f);
        animator.SetBool("DriveCar", true);
        // Enters the first state directly. The first pass of the loop checks it without a step, so
        // Play has to take effect at once.
        animator.Play("Drive Car");
        string[] steps = ["Drive Car", "Car Get In", "Car Close Door", "Car Sit", "Car Get Out", "Car Shut Door"];
        for (int k = 0; k < steps.Length; k++)
        {
            if (k > 0)
            {
                // CarStatus counts from 1 while k counts from 0: k = 1 sets 2 for "Car Get In",
                // and k = 5 sets 6 for "Car Shut Door".
                animator.SetFloat("CarStatus", k + 1);
                // Replays the state being left, and the next step must then move on because
                // CarStatus has changed.
                animator.Play(animator.GetCurrentStateInfo(0).Name);
                host.Step();
            }
            Assert.True(animator.GetCurrentStateInfo(0).IsName(steps[k]), animator.GetCurrentStateInfo(0).Name);
            Assert.True(host.RunUntil(() => animator.GetCurrentStateInfo(0).NormalizedTime >= 1f, 3f));
            // A finished step has to hold its state until the status changes, so it is checked
            // again after its end.
            Assert.True(animator.GetCurrentStateInfo(0).IsName(steps[k]));
        }
        animator.SetBool("DriveCar", false);
        host.RunFor(0.2f, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void StoreKeeperHandsOverWithItsEvents()
    {
        var calls = new List<string>();
        using HeadlessHost host = RigFixture.Host(HumanoidController.CreateStoreKeeper(), withBones: true,
            extra: go => go.AddComponent<Keeper>().Calls = calls);
        Animator animator = RigFixture.AnimatorOf(host);
        animator.SetBool("Item", true);
        host.RunFor(3f, Frame);
        // Exact list equality checks the order and also that neither event came twice during the
        // three seconds.
        Assert.Equal(["PickItem", "DropItem"], calls);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void EveryBuiltInPoseGivesFiniteRotations()
    {
        var pose = new HumanoidPose();
        // ToArray fixes the list of names up front. The registry is shared, so the poses
        // registered above can be covered too.
        foreach (string name in HumanoidPoses.Names.ToArray())
        {
            Assert.True(HumanoidPoses.TryGet(name, out PoseFunction? f));
            // Samples the start, the middle and both sides of the end, where a division or wrap in
            // a pose would most likely show.
            foreach (float t in (float[])[0f, 0.3f, 0.99f, 1f])
            {
                // One pose object serves all the calls, so without this a rotation left by the
                // previous pose could hide or cause a failure.
                pose.Reset();
                f!(pose, t);
                // A single NaN or infinite component makes the sum non-finite, so one test covers
                // all four. Length must be within 0.001 of 1 to be a pure rotation.
                foreach (Quaternion q in pose.Rotations) Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W) && MathF.Abs(q.Length() - 1f) < 1e-3f, name);
                Assert.True(float.IsFinite(pose.HipsOffset.Length()), name);
            }
        }
    }

    /// <summary>
    /// Receives the store keeper's events. Nothing here calls its two methods directly, so their
    /// names must match the events the controller raises.
    /// </summary>
    private sealed class Keeper : Behaviour
    {
        public List<string> Calls = [];

        public void PickItem() => Calls.Add("PickItem");

        public void DropItem()
        {
            Calls.Add("DropItem");
            // Clearing the bool that started the handover lets the controller settle in Idle
            // instead of handing over again. The Animator must be on the same object.
            GetComponent<Animator>()!.SetBool("Item", false);
        }
    }
}
