namespace ConcreteCrown.Platform.Animation;

/// <summary>
/// The bone names of the humanoid rig, shared by the models that build bodies and the poses that
/// move them. Each bone is a child object named exactly so; a body part's mesh hangs under its bone.
/// </summary>
public static class HumanoidBones
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string LeftShoulder = "LeftShoulder";
    public const string LeftUpperArm = "LeftUpperArm";
    public const string LeftLowerArm = "LeftLowerArm";
    public const string LeftHand = "LeftHand";
    public const string RightShoulder = "RightShoulder";
    public const string RightUpperArm = "RightUpperArm";
    public const string RightLowerArm = "RightLowerArm";
    public const string RightHand = "RightHand";
    public const string LeftUpperLeg = "LeftUpperLeg";
    public const string LeftLowerLeg = "LeftLowerLeg";
    public const string LeftFoot = "LeftFoot";
    public const string RightUpperLeg = "RightUpperLeg";
    public const string RightLowerLeg = "RightLowerLeg";
    public const string RightFoot = "RightFoot";

    /// <summary>Where a held weapon is parented, under the right hand.</summary>
    public const string WeaponSocket = "WeaponSocket";

    /// <summary>Every bone with its parent (null for the hips, which hang under the character's root).</summary>
    public static readonly IReadOnlyList<(string Bone, string? Parent)> Hierarchy =
    [
        (Hips, null),
        (Spine, Hips),
        (Chest, Spine),
        (Neck, Chest),
        (Head, Neck),
        (LeftShoulder, Chest),
        (LeftUpperArm, LeftShoulder),
        (LeftLowerArm, LeftUpperArm),
        (LeftHand, LeftLowerArm),
        (RightShoulder, Chest),
        (RightUpperArm, RightShoulder),
        (RightLowerArm, RightUpperArm),
        (RightHand, RightLowerArm),
        (WeaponSocket, RightHand),
        (LeftUpperLeg, Hips),
        (LeftLowerLeg, LeftUpperLeg),
        (LeftFoot, LeftLowerLeg),
        (RightUpperLeg, Hips),
        (RightLowerLeg, RightUpperLeg),
        (RightFoot, RightLowerLeg),
    ];
}
