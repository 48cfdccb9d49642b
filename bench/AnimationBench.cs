/*
 * Builds a headless scene of one hundred rigged humanoids that share one animator controller, then
 * times a fixed run of frames and counts the bytes they allocate. Loading the scene runs the
 * registered builder, which gives each character its bones through BuildRig before adding its
 * Animator. Run then finds the animators, sets their parameters, warms up and measures. The two
 * figures go out through BenchRunner.
 */
using System.Diagnostics;
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>A crowd of humanoids walking, running and aiming: the cost of the animators per frame and what they allocate.</summary>
internal static class AnimationBench
{
    private const int Characters = 100;
    private const int Frames = 600;

    public static void Run()
    {
        AnimatorController controller = HumanoidController.Create();
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Crowd", 0, _ =>
        {
            for (int i = 0; i < Characters; i++)
            {
                var root = new GameObject($"Walker {i}");
                // A ten by ten grid one unit apart: the division is on integers, so i = 37 stands
                // at x 7, z 3.
                root.Transform.Position = new Vector3(i % 10, 0f, i / 10);
                BuildRig(root);
                Animator a = root.AddComponent<Animator>();
                a.Controller = controller;
            }
        }));
        host.LoadScene("Crowd");
        Animator[] animators = GameObject.FindObjectsOfType<Animator>();
        for (int i = 0; i < animators.Length; i++)
        {
            // Speed repeats every three characters and aiming every four, so the crowd holds all
            // six pairings: 0 aims at 1.5, 1 runs at 4 without aiming, 8 aims while standing
            // still.
            animators[i].SetFloat(HumanoidController.Speed, i % 3 == 0 ? 1.5f : i % 3 == 1 ? 4f : 0f);
            animators[i].SetBool(HumanoidController.Aim, i % 4 == 0);
        }

        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1000) host.Step();

        // Only this thread's allocations are counted. The reading is taken after the warm-up, so
        // start-up garbage stays out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Step(Frames);
        // Ticks over ticks per millisecond, then over frames: at 10,000,000 ticks a second,
        // 3,000,000 ticks are 300 ms, or 0.5 ms a frame.
        double ms = (Stopwatch.GetTimestamp() - t0) / (Stopwatch.Frequency / 1000.0) / Frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        BenchRunner.Report("animation.humanoids100.ms", ms, "ms", "<=0.25");
        BenchRunner.Report("animation.humanoids100.alloc", allocated / (double)Frames, "bytes", "<=0");
    }

    private static void BuildRig(GameObject root)
    {
        var made = new Dictionary<string, Transform>();
        // A parent must be listed before its children, because its transform is looked up in made
        // and a missing key throws. A bone without a parent hangs from the root.
        foreach ((string bone, string? parent) in HumanoidBones.Hierarchy)
        {
            var go = new GameObject(bone, parent is null ? root.Transform : made[parent]);
            // Offsets are local to the parent bone, so they add up along a limb.
            go.Transform.LocalPosition = bone switch
            {
                HumanoidBones.Hips => new Vector3(0f, 0.95f, 0f),
                HumanoidBones.LeftUpperLeg => new Vector3(-0.1f, -0.05f, 0f),
                HumanoidBones.RightUpperLeg => new Vector3(0.1f, -0.05f, 0f),
                HumanoidBones.LeftUpperArm => new Vector3(-0.1f, 0f, 0f),
                HumanoidBones.RightUpperArm => new Vector3(0.1f, 0f, 0f),
                HumanoidBones.LeftShoulder => new Vector3(-0.1f, 0.18f, 0f),
                HumanoidBones.RightShoulder => new Vector3(0.1f, 0.18f, 0f),
                HumanoidBones.LeftLowerLeg or HumanoidBones.RightLowerLeg or HumanoidBones.LeftFoot or HumanoidBones.RightFoot => new Vector3(0f, -0.42f, 0f),
                HumanoidBones.LeftLowerArm or HumanoidBones.RightLowerArm or HumanoidBones.LeftHand or HumanoidBones.RightHand => new Vector3(0f, -0.27f, 0f),
                _ => new Vector3(0f, 0.15f, 0f),
            };
            made[bone] = go.Transform;
        }
    }
}
