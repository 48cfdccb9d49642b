/*
 * Turns a CharacterLook into a tree of bone nodes and hangs meshes on the body bones. Build lays
 * out the joints from the hips up, then loops over the two sides for arms and legs; Attach gets a
 * mesh by bone name and look.Key, and BuildHead supplies the head's shapes. Joint offsets are
 * relative to the parent bone. A look property that starts to affect a mesh must also go into
 * CharacterLook.Key, or looks that differ in it would share one mesh.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Models;

/// <summary>
/// Builds the humanoid rig: child objects named as <see cref="HumanoidBones"/>, each carrying its own
/// body-part mesh on a child named "{bone}Mesh", so parts can be hit, hidden or knocked loose one by one.
/// The root stands at the feet, facing +Z; the body is about 1.8 m tall times the look's height.
/// </summary>
public static class HumanoidModel
{
    /// <summary>Name of the object under the head where a health bar or name tag hangs.</summary>
    public const string OverheadPoint = "OverheadPoint";

    public const string MeshSuffix = "Mesh";

    public static void Build(GameObject root, CharacterLook look)
    {
        float h = look.Height, w = look.Build;
        Transform r = root.Transform;
        // The key rounds height and build to two decimals, though the meshes are built from the
        // exact values. Heights 0.951 and 0.953 therefore share meshes, while their joints keep
        // their own offsets.
        string key = look.Key;

        // Offsets add up along the chain: the head joint is at 0.95 + 0.1 + 0.18 + 0.27 + 0.08 =
        // 1.58 times h. The skull's top is 0.23 above it, so the body is about 1.81 tall at h = 1.
        GameObject hips = ModelKit.Node(r, HumanoidBones.Hips, new Vector3(0f, 0.95f * h, 0f));
        GameObject spine = ModelKit.Node(hips.Transform, HumanoidBones.Spine, new Vector3(0f, 0.1f * h, 0f));
        GameObject chest = ModelKit.Node(spine.Transform, HumanoidBones.Chest, new Vector3(0f, 0.18f * h, 0f));
        GameObject neck = ModelKit.Node(chest.Transform, HumanoidBones.Neck, new Vector3(0f, 0.27f * h, 0f));
        GameObject head = ModelKit.Node(neck.Transform, HumanoidBones.Head, new Vector3(0f, 0.08f * h, 0f));
        // Not scaled by h, because the head mesh keeps one size; the point lies 0.19 above the
        // bare crown.
        ModelKit.Node(head.Transform, OverheadPoint, new Vector3(0f, 0.42f, 0f));

        Color torso = look.Jacket ?? look.Shirt;
        Color sleeve = look.Jacket ?? look.Shirt;
        // A jacket brings long sleeves, so ShortSleeves counts only without one; the forearm then
        // shows skin.
        Color forearm = look.ShortSleeves && look.Jacket is null ? look.Skin : sleeve;
        Color upperArm = look.ShortSleeves && look.Jacket is null ? Mix(look.Shirt, look.Skin, 0.0f) : sleeve;

        Attach(hips, key, b => b.AddBox(new Vector3(0f, -0.02f, 0f), new Vector3(0.34f * w, 0.2f, 0.2f * w), look.Pants)
            .AddBox(new Vector3(0f, 0.075f, 0f), new Vector3(0.35f * w, 0.035f, 0.21f * w), ModelKit.Shade(look.Pants, 0.55f)));
        Attach(spine, key, b => b.AddBox(new Vector3(0f, 0.09f, 0f), new Vector3(0.31f * w, 0.2f, 0.19f * w), torso));
        Attach(chest, key, b =>
        {
            // The layers differ in depth so that they do not share a surface: the chest's front is
            // at 0.11w, the shirt strip is centred at 0.111w and a vest's front is at 0.125w. A
            // vest thus hides the strip except for its top edge.
            b.AddBox(new Vector3(0f, 0.13f, 0f), new Vector3(0.38f * w, 0.28f, 0.22f * w), torso);
            if (look.Jacket is not null)
            {
                // The shirt shows down the open front of the jacket.
                b.AddBox(new Vector3(0f, 0.12f, 0.111f * w), new Vector3(0.1f * w, 0.26f, 0.004f), look.Shirt);
            }
            if (look.Vest is { } vest)
            {
                b.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.4f * w, 0.26f, 0.25f * w), vest);
            }
            b.AddBox(new Vector3(0f, 0.27f, 0f), new Vector3(0.3f * w, 0.03f, 0.17f * w), ModelKit.Shade(torso, 0.85f));
            return b;
        });
        Attach(neck, key, b => b.AddCylinder(new Vector3(0f, 0.04f, 0f), 0.05f * w, 0.1f, look.Skin, 8));
        Attach(head, key, b => BuildHead(b, look));

        // Covered in two equal steps, chest to shoulder and shoulder to upper arm, plus 0.035 for
        // clearance. At w = 1 the arm hangs at x 0.235, against a chest side at 0.19.
        float shoulderX = 0.2f * w;
        // -1 is left and 1 is right, which mirrors the x offsets. The mesh lambdas capture this
        // variable, and a C# for loop has one for its whole run, so they must be called during
        // their own pass; called after the loop they would see 3.
        for (int side = -1; side <= 1; side += 2)
        {
            bool left = side < 0;
            GameObject shoulder = ModelKit.Node(chest.Transform, left ? HumanoidBones.LeftShoulder : HumanoidBones.RightShoulder, new Vector3(side * shoulderX * 0.5f, 0.22f * h, 0f));
            GameObject upper = ModelKit.Node(shoulder.Transform, left ? HumanoidBones.LeftUpperArm : HumanoidBones.RightUpperArm, new Vector3(side * shoulderX * 0.5f + side * 0.035f, 0f, 0f));
            GameObject lower = ModelKit.Node(upper.Transform, left ? HumanoidBones.LeftLowerArm : HumanoidBones.RightLowerArm, new Vector3(0f, -0.29f * h, 0f));
            GameObject hand = ModelKit.Node(lower.Transform, left ? HumanoidBones.LeftHand : HumanoidBones.RightHand, new Vector3(0f, -0.26f * h, 0f));
            Attach(shoulder, key, b => b.AddSphere(new Vector3(side * 0.03f, -0.02f, 0f), 0.075f * w, sleeve, 8, 6));
            // Limb capsules are longer than the step to the next joint, here 0.33h against 0.29h,
            // so neighbouring pieces overlap and a bent elbow or knee shows no gap.
            Attach(upper, key, b => b.AddCapsule(new Vector3(0f, -0.14f * h, 0f), 0.055f * w, 0.33f * h, upperArm, 8));
            Attach(lower, key, b => b.AddCapsule(new Vector3(0f, -0.13f * h, 0f), 0.047f * w, 0.3f * h, forearm, 8));
            Attach(hand, key, b => b.AddBox(new Vector3(0f, -0.05f, 0.005f), new Vector3(0.06f * w, 0.1f, 0.085f), look.Skin)
                .AddBox(new Vector3(side * -0.035f * w, -0.03f, 0.03f), new Vector3(0.025f, 0.06f, 0.03f), look.Skin));
            // Only the right hand gets a socket. As the hand's child it follows the arm's pose.
            if (!left) ModelKit.Node(hand.Transform, HumanoidBones.WeaponSocket, new Vector3(0f, -0.07f, 0.03f));

            // The leg steps 0.07, 0.42 and 0.41 add up to 0.9, which leaves the foot joint 0.05h
            // above the ground with the hips at 0.95h. Changing one of them means changing the hip
            // height as well.
            GameObject upperLeg = ModelKit.Node(hips.Transform, left ? HumanoidBones.LeftUpperLeg : HumanoidBones.RightUpperLeg, new Vector3(side * 0.095f * w, -0.07f * h, 0f));
            GameObject lowerLeg = ModelKit.Node(upperLeg.Transform, left ? HumanoidBones.LeftLowerLeg : HumanoidBones.RightLowerLeg, new Vector3(0f, -0.42f * h, 0f));
            GameObject foot = ModelKit.Node(lowerLeg.Transform, left ? HumanoidBones.LeftFoot : HumanoidBones.RightFoot, new Vector3(0f, -0.41f * h, 0f));
            Attach(upperLeg, key, b => b.AddCapsule(new Vector3(0f, -0.2f * h, 0f), 0.075f * w, 0.46f * h, look.Pants, 8));
            Attach(lowerLeg, key, b => b.AddCapsule(new Vector3(0f, -0.2f * h, 0f), 0.062f * w, 0.44f * h, look.Pants, 8));
            // The shoe is centred 0.045 forward, so it spans z -0.08 to 0.17 with the toes towards
            // +Z.
            Attach(foot, key, b => b.AddBox(new Vector3(0f, -0.035f, 0.045f), new Vector3(0.1f * w, 0.07f, 0.25f), look.Shoes)
                .AddBox(new Vector3(0f, -0.065f, 0.045f), new Vector3(0.105f * w, 0.015f, 0.255f), ModelKit.Shade(look.Shoes, 0.5f)));
        }

        BlobShadow.Attach(root, 0.38f * w, 0.32f * w);
        RenderGroup.Ensure(root).LowDetailDistance = ModelKit.CharacterFarDistance;
    }

    /// <summary>
    /// Coordinates start at the head joint, with the face towards +Z. Height and Build are not
    /// read, so slim and heavy bodies have heads of one size. Shapes go into the given builder,
    /// which is returned to suit the function type Attach expects.
    /// </summary>
    private static MeshBuilder BuildHead(MeshBuilder b, CharacterLook look)
    {
        b.AddEllipsoid(new Vector3(0f, 0.11f, 0.005f), new Vector3(0.098f, 0.12f, 0.11f), look.Skin, 12, 8);
        b.AddBox(new Vector3(0f, 0.1f, 0.11f), new Vector3(0.025f, 0.04f, 0.03f), ModelKit.Shade(look.Skin, 0.92f));
        var eye = new Color(0.08f, 0.07f, 0.07f);
        if (look.Sunglasses)
        {
            b.AddBox(new Vector3(0f, 0.135f, 0.1f), new Vector3(0.16f, 0.035f, 0.02f), new Color(0.05f, 0.05f, 0.06f));
        }
        else
        {
            b.AddBox(new Vector3(-0.035f, 0.135f, 0.103f), new Vector3(0.022f, 0.018f, 0.012f), eye);
            b.AddBox(new Vector3(0.035f, 0.135f, 0.103f), new Vector3(0.022f, 0.018f, 0.012f), eye);
        }
        b.AddBox(new Vector3(0f, 0.055f, 0.098f), new Vector3(0.04f, 0.01f, 0.01f), ModelKit.Shade(look.Skin, 0.6f));
        if (look.Beard) b.AddEllipsoid(new Vector3(0f, 0.045f, 0.05f), new Vector3(0.085f, 0.055f, 0.07f), look.Hair, 10, 6);
        b.AddEllipsoid(new Vector3(-0.098f, 0.11f, 0f), new Vector3(0.012f, 0.03f, 0.02f), look.Skin, 6, 4);
        b.AddEllipsoid(new Vector3(0.098f, 0.11f, 0f), new Vector3(0.012f, 0.03f, 0.02f), look.Skin, 6, 4);

        // Crown hair is left out under these three. Cap and PoliceCap do not count as covering, so
        // the hair is built beneath them.
        bool covered = look.Headwear is Headwear.Helmet or Headwear.Beanie or Headwear.Hat;
        // Bald has no case and adds nothing. A covered Short or Mohawk fails its "when" test and
        // adds nothing either, while Long and Ponytail keep the part that hangs behind the head
        // and skip just the crown.
        switch (look.HairStyle)
        {
            case HairStyle.Short when !covered:
                b.AddEllipsoid(new Vector3(0f, 0.15f, -0.01f), new Vector3(0.104f, 0.095f, 0.112f), look.Hair, 12, 6);
                break;
            case HairStyle.Long:
                if (!covered) b.AddEllipsoid(new Vector3(0f, 0.15f, -0.01f), new Vector3(0.106f, 0.097f, 0.114f), look.Hair, 12, 6);
                b.AddBox(new Vector3(0f, 0.03f, -0.07f), new Vector3(0.2f, 0.2f, 0.07f), look.Hair);
                break;
            case HairStyle.Ponytail:
                if (!covered) b.AddEllipsoid(new Vector3(0f, 0.15f, -0.01f), new Vector3(0.104f, 0.095f, 0.112f), look.Hair, 12, 6);
                b.AddCapsule(new Vector3(0f, 0.08f, -0.13f), 0.03f, 0.16f, look.Hair, 6);
                break;
            case HairStyle.Mohawk when !covered:
                b.AddBox(new Vector3(0f, 0.23f, -0.01f), new Vector3(0.03f, 0.07f, 0.2f), look.Hair);
                break;
        }
        Color hat = look.HeadwearColor;
        switch (look.Headwear)
        {
            case Headwear.Cap:
                b.AddEllipsoid(new Vector3(0f, 0.17f, -0.005f), new Vector3(0.108f, 0.08f, 0.116f), hat, 12, 6);
                b.AddBox(new Vector3(0f, 0.175f, 0.13f), new Vector3(0.15f, 0.015f, 0.09f), ModelKit.Shade(hat, 0.85f));
                break;
            case Headwear.Beanie:
                b.AddEllipsoid(new Vector3(0f, 0.16f, -0.005f), new Vector3(0.11f, 0.1f, 0.118f), hat, 12, 6);
                break;
            case Headwear.Helmet:
                b.AddEllipsoid(new Vector3(0f, 0.16f, -0.005f), new Vector3(0.125f, 0.11f, 0.135f), hat, 12, 6);
                b.AddBox(new Vector3(0f, 0.12f, 0f), new Vector3(0.26f, 0.025f, 0.28f), ModelKit.Shade(hat, 0.8f));
                break;
            case Headwear.PoliceCap:
                b.AddCylinder(new Vector3(0f, 0.2f, 0f), 0.115f, 0.07f, hat, 12);
                b.AddBox(new Vector3(0f, 0.175f, 0.12f), new Vector3(0.16f, 0.012f, 0.07f), new Color(0.05f, 0.05f, 0.05f));
                b.AddBox(new Vector3(0f, 0.205f, 0.11f), new Vector3(0.04f, 0.04f, 0.012f), new Color(0.9f, 0.75f, 0.2f));
                break;
            case Headwear.Hat:
                b.AddCylinder(new Vector3(0f, 0.22f, 0f), 0.1f, 0.11f, hat, 12);
                b.AddCylinder(new Vector3(0f, 0.17f, 0f), 0.17f, 0.015f, hat, 14);
                // The band's radius is 0.002 more than the hat's crown, enough to show on its
                // surface.
                b.AddCylinder(new Vector3(0f, 0.185f, 0f), 0.102f, 0.02f, ModelKit.Shade(hat, 0.4f), 12);
                break;
        }
        return b;
    }

    /// <summary>
    /// Gets the mesh for one bone of one look. The bone's name must be in the key: a body's bones
    /// share lookKey, so without it they would ask for the same mesh.
    /// </summary>
    private static void Attach(GameObject bone, string lookKey, Func<MeshBuilder, MeshBuilder> build)
    {
        Mesh mesh = ModelKit.Cached($"Humanoid {bone.Name} {lookKey}", build);
        ModelKit.Part(bone.Transform, bone.Name + MeshSuffix, mesh);
    }

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
