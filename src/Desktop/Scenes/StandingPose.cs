/*
 * Poses a rig by overwriting the local rotations of named bones found under its root, with angles
 * picked by the variant number.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop.Scenes;

/// <summary>A relaxed standing pose for the showcase's people, so they do not all stand as stiff as their rig.</summary>
internal static class StandingPose
{
    public static void Apply(Transform root, int variant)
    {
        // From variant 0 up, k cycles through -1, 0 and 1; with the remainders by 2, poses repeat
        // every six. Variant 5 gives k = 1 and a left upper arm roll of -12.
        float k = variant % 3 - 1;
        Set(root, HumanoidBones.LeftUpperArm, 4f, 0f, -8f - variant % 2 * 4f);
        Set(root, HumanoidBones.RightUpperArm, 4f, 0f, 8f + variant % 3 * 3f);
        Set(root, HumanoidBones.LeftLowerArm, -12f - variant % 2 * 10f, 0f, 0f);
        Set(root, HumanoidBones.RightLowerArm, -10f - variant % 3 * 8f, 0f, 0f);
        Set(root, HumanoidBones.Head, 3f * k, 12f * k, 0f);
        Set(root, HumanoidBones.LeftUpperLeg, -4f * k, 0f, -2f);
        Set(root, HumanoidBones.RightUpperLeg, 4f * k, 0f, 2f);
        Set(root, HumanoidBones.LeftLowerLeg, 5f, 0f, 0f);
        Set(root, HumanoidBones.RightLowerLeg, 3f, 0f, 0f);
    }

    private static void Set(Transform root, string bone, float pitch, float yaw, float roll)
    {
        Transform? t = root.FindDeep(bone);
        // A bone the rig lacks is skipped and the others are still posed.
        if (t is not null) t.LocalRotation = Axes.FromEuler(pitch, yaw, roll);
    }
}
