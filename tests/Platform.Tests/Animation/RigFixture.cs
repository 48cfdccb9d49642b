/*
 * Supplies the animation tests with a stick-figure character whose measurements are known. Host
 * registers and loads a scene that creates "Character", calls BuildBones when asked, and then adds
 * the animator and any extra components. AnimatorOf and Bone find that object again by name, so
 * they work only after Host has returned and while its engine is the current one. The caller
 * disposes the host.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Animation;

/// <summary>Builds a character root with the humanoid bones at rough human places, and an engine to step it.</summary>
internal static class RigFixture
{
    /// <summary>
    /// Each offset is relative to the parent bone, not the root. Tests depend on the sums, such as
    /// 0.89 from hips to foot, so changing a number here means changing their expected values. A
    /// bone in the hierarchy without an entry makes BuildBones throw.
    /// </summary>
    public static readonly Dictionary<string, Vector3> Offsets = new()
    {
        [HumanoidBones.Hips] = new(0f, 0.95f, 0f),
        [HumanoidBones.Spine] = new(0f, 0.12f, 0f),
        [HumanoidBones.Chest] = new(0f, 0.2f, 0f),
        [HumanoidBones.Neck] = new(0f, 0.22f, 0f),
        [HumanoidBones.Head] = new(0f, 0.1f, 0f),
        [HumanoidBones.LeftShoulder] = new(-0.1f, 0.18f, 0f),
        [HumanoidBones.LeftUpperArm] = new(-0.1f, 0f, 0f),
        [HumanoidBones.LeftLowerArm] = new(0f, -0.28f, 0f),
        [HumanoidBones.LeftHand] = new(0f, -0.25f, 0f),
        [HumanoidBones.RightShoulder] = new(0.1f, 0.18f, 0f),
        [HumanoidBones.RightUpperArm] = new(0.1f, 0f, 0f),
        [HumanoidBones.RightLowerArm] = new(0f, -0.28f, 0f),
        [HumanoidBones.RightHand] = new(0f, -0.25f, 0f),
        [HumanoidBones.WeaponSocket] = new(0f, -0.08f, 0.03f),
        [HumanoidBones.LeftUpperLeg] = new(-0.1f, -0.05f, 0f),
        [HumanoidBones.LeftLowerLeg] = new(0f, -0.42f, 0f),
        [HumanoidBones.LeftFoot] = new(0f, -0.42f, 0f),
        [HumanoidBones.RightUpperLeg] = new(0.1f, -0.05f, 0f),
        [HumanoidBones.RightLowerLeg] = new(0f, -0.42f, 0f),
        [HumanoidBones.RightFoot] = new(0f, -0.42f, 0f),
    };

    /// <summary>Makes the bones under <paramref name="root"/>; with <paramref name="armsOut"/> the arms point sideways (a T stance).</summary>
    public static void BuildBones(GameObject root, bool armsOut = false)
    {
        // Holds the bones built so far for parent lookup, so the hierarchy must list a parent
        // before its children; otherwise the lookup throws.
        var made = new Dictionary<string, GameObject>();
        foreach ((string bone, string? parent) in HumanoidBones.Hierarchy)
        {
            var go = new GameObject(bone, parent is null ? root.Transform : made[parent].Transform);
            Vector3 offset = Offsets[bone];
            // The "or" belongs to the pattern, so armsOut governs both names. A forearm offset of
            // (0, -0.28, 0) becomes (-0.28, 0, 0): same length, pointing left.
            if (armsOut && bone is HumanoidBones.LeftLowerArm or HumanoidBones.LeftHand) offset = new Vector3(-MathF.Abs(offset.Y), 0f, 0f);
            if (armsOut && bone is HumanoidBones.RightLowerArm or HumanoidBones.RightHand) offset = new Vector3(MathF.Abs(offset.Y), 0f, 0f);
            go.Transform.LocalPosition = offset;
            made[bone] = go;
        }
    }

    /// <summary>A host with a scene "Rig" holding one object "Character" with an animator of <paramref name="controller"/>.</summary>
    public static HeadlessHost Host(AnimatorController controller, bool withBones = false, bool armsOut = false, Action<GameObject>? extra = null)
    {
        var host = new HeadlessHost(engine => engine.Scenes.Register("Rig", 0, _ =>
        {
            var root = new GameObject("Character");
            // The bones come before the animator, so it can find them from its start. Without them
            // it begins with no rig.
            if (withBones) BuildBones(root, armsOut);
            root.AddComponent<Animator>().Controller = controller;
            // Runs last, so added components can rely on the animator and bones being there.
            extra?.Invoke(root);
        }));
        host.LoadScene("Rig");
        return host;
    }

    public static Animator AnimatorOf(HeadlessHost host) => GameObject.Find("Character")!.GetComponent<Animator>()!;

    /// <summary>
    /// Searches the whole tree below the character, so bones under an added model object are found
    /// as well.
    /// </summary>
    public static Transform Bone(HeadlessHost host, string name) => GameObject.Find("Character")!.Transform.FindDeep(name)!;
}
