using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Levels;

/// <summary>
/// A plain humanoid body for the combat test street: the rig's bones at human places with a
/// simple mesh hanging under each, and the standard humanoid animator on the root.
/// </summary>
public static class CombatFigure
{
    private static readonly Dictionary<string, Vector3> Offsets = new()
    {
        [HumanoidBones.Hips] = new(0f, 0.95f, 0f),
        [HumanoidBones.Spine] = new(0f, 0.12f, 0f),
        [HumanoidBones.Chest] = new(0f, 0.2f, 0f),
        [HumanoidBones.Neck] = new(0f, 0.22f, 0f),
        [HumanoidBones.Head] = new(0f, 0.1f, 0f),
        [HumanoidBones.LeftShoulder] = new(-0.08f, 0.17f, 0f),
        [HumanoidBones.LeftUpperArm] = new(-0.12f, 0f, 0f),
        [HumanoidBones.LeftLowerArm] = new(0f, -0.28f, 0f),
        [HumanoidBones.LeftHand] = new(0f, -0.25f, 0f),
        [HumanoidBones.RightShoulder] = new(0.08f, 0.17f, 0f),
        [HumanoidBones.RightUpperArm] = new(0.12f, 0f, 0f),
        [HumanoidBones.RightLowerArm] = new(0f, -0.28f, 0f),
        [HumanoidBones.RightHand] = new(0f, -0.25f, 0f),
        [HumanoidBones.WeaponSocket] = new(0f, -0.07f, 0.03f),
        [HumanoidBones.LeftUpperLeg] = new(-0.1f, -0.05f, 0f),
        [HumanoidBones.LeftLowerLeg] = new(0f, -0.43f, 0f),
        [HumanoidBones.LeftFoot] = new(0f, -0.42f, 0f),
        [HumanoidBones.RightUpperLeg] = new(0.1f, -0.05f, 0f),
        [HumanoidBones.RightLowerLeg] = new(0f, -0.43f, 0f),
        [HumanoidBones.RightFoot] = new(0f, -0.42f, 0f),
    };

    private static readonly Dictionary<(Color, Color, Color), Dictionary<string, Mesh>> Cache = [];
    private static AnimatorController? controller;

    /// <summary>The colours of one look: shirt, trousers, skin, and hair or cap.</summary>
    public readonly record struct Look(Color Shirt, Color Trousers, Color Skin, Color Hair);

    public static readonly Look PlayerLook = new(new Color(0.92f, 0.92f, 0.9f), new Color(0.18f, 0.26f, 0.45f), new Color(0.85f, 0.66f, 0.52f), new Color(0.12f, 0.09f, 0.07f));

    public static readonly Look GangsterLook = new(new Color(0.55f, 0.08f, 0.1f), new Color(0.12f, 0.12f, 0.13f), new Color(0.6f, 0.45f, 0.34f), new Color(0.08f, 0.08f, 0.09f));

    /// <summary>Builds the bones and body meshes under <paramref name="root"/> and gives it an animator.</summary>
    public static Animator Build(GameObject root, Look look)
    {
        Dictionary<string, Mesh> meshes = MeshesFor(look);
        var made = new Dictionary<string, Transform>();
        foreach ((string bone, string? parent) in HumanoidBones.Hierarchy)
        {
            var go = new GameObject(bone, parent is null ? root.Transform : made[parent]);
            go.Transform.LocalPosition = Offsets[bone];
            made[bone] = go.Transform;
            if (meshes.TryGetValue(bone, out Mesh? mesh)) MeshRenderer.AttachChild(go.Transform, bone + " Mesh", mesh);
        }
        BlobShadow.Attach(root, 0.5f, 0.6f);
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = controller ??= HumanoidController.Create("Combat Figure");
        return animator;
    }

    private static Dictionary<string, Mesh> MeshesFor(Look look)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((look.Shirt, look.Trousers, look.Skin), out Dictionary<string, Mesh>? found)) return found;
            var m = new Dictionary<string, Mesh>
            {
                [HumanoidBones.Hips] = new MeshBuilder().AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.34f, 0.18f, 0.2f), look.Trousers).Build("Hips"),
                [HumanoidBones.Spine] = new MeshBuilder().AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.32f, 0.22f, 0.19f), look.Shirt).Build("Waist"),
                [HumanoidBones.Chest] = new MeshBuilder().AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.26f, 0.22f), look.Shirt).Build("Chest"),
                [HumanoidBones.Neck] = new MeshBuilder().AddCylinder(new Vector3(0f, 0.05f, 0f), 0.05f, 0.1f, look.Skin).Build("Neck"),
                [HumanoidBones.Head] = new MeshBuilder().AddEllipsoid(new Vector3(0f, 0.11f, 0.01f), new Vector3(0.1f, 0.125f, 0.11f), look.Skin, 14, 10)
                    .AddEllipsoid(new Vector3(0f, 0.17f, -0.01f), new Vector3(0.105f, 0.08f, 0.11f), look.Hair, 14, 8).Build("Head"),
            };
            Mesh upperArm = new MeshBuilder().AddCapsule(new Vector3(0f, -0.14f, 0f), 0.055f, 0.32f, look.Shirt).Build("Upper Arm");
            Mesh lowerArm = new MeshBuilder().AddCapsule(new Vector3(0f, -0.125f, 0f), 0.045f, 0.28f, look.Skin).Build("Lower Arm");
            Mesh hand = new MeshBuilder().AddBox(new Vector3(0f, -0.05f, 0f), new Vector3(0.07f, 0.1f, 0.04f), look.Skin).Build("Hand");
            Mesh upperLeg = new MeshBuilder().AddCapsule(new Vector3(0f, -0.21f, 0f), 0.075f, 0.46f, look.Trousers).Build("Upper Leg");
            Mesh lowerLeg = new MeshBuilder().AddCapsule(new Vector3(0f, -0.21f, 0f), 0.06f, 0.44f, look.Trousers).Build("Lower Leg");
            Mesh foot = new MeshBuilder().AddBox(new Vector3(0f, -0.03f, 0.05f), new Vector3(0.1f, 0.07f, 0.24f), new Color(0.1f, 0.08f, 0.07f)).Build("Foot");
            foreach (string side in (ReadOnlySpan<string>)["Left", "Right"])
            {
                m[side + "UpperArm"] = upperArm;
                m[side + "LowerArm"] = lowerArm;
                m[side + "Hand"] = hand;
                m[side + "UpperLeg"] = upperLeg;
                m[side + "LowerLeg"] = lowerLeg;
                m[side + "Foot"] = foot;
            }
            Cache[(look.Shirt, look.Trousers, look.Skin)] = m;
            return m;
        }
    }
}
