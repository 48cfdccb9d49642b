using System.Numerics;

namespace ConcreteCrown.Platform.Animation;

/// <summary>
/// One moment of a humanoid pose: for each bone its turn away from the rest pose, relative to its
/// parent bone and written in the character's axes (+X right, +Y up, +Z forward) with limbs
/// hanging straight down, plus the hips' shift in leg lengths. Positive pitch swings a hanging limb
/// backwards and leans the spine forwards; positive roll swings a hanging limb towards +X.
/// </summary>
public sealed class HumanoidPose
{
    public const int BoneCount = (int)HumanoidBone.RightFoot + 1;

    public readonly Quaternion[] Rotations = new Quaternion[BoneCount];

    /// <summary>The hips' shift from rest, in the character's axes, measured in leg lengths.</summary>
    public Vector3 HipsOffset;

    public HumanoidPose()
    {
        Reset();
    }

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    /// <summary>Sets a bone's turn from Euler degrees (roll, then pitch, then yaw).</summary>
    public void Set(HumanoidBone bone, float pitch, float yaw = 0f, float roll = 0f) =>
        Rotations[(int)bone] = Axes.FromEuler(pitch, yaw, roll);

    /// <summary>Turns a bone further by Euler degrees, after what it already has.</summary>
    public void Add(HumanoidBone bone, float pitch, float yaw = 0f, float roll = 0f) =>
        Rotations[(int)bone] = Quaternion.Normalize(Axes.FromEuler(pitch, yaw, roll) * Rotations[(int)bone]);

    public Quaternion Get(HumanoidBone bone) => Rotations[(int)bone];

    public void CopyFrom(HumanoidPose other)
    {
        Array.Copy(other.Rotations, Rotations, BoneCount);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>This pose becomes the blend from <paramref name="from"/> to <paramref name="to"/> by <paramref name="t"/>.</summary>
    public void Blend(HumanoidPose from, HumanoidPose to, float t)
    {
        t = Axes.Clamp01(t);
        for (int i = 0; i < BoneCount; i++) Rotations[i] = Quaternion.Slerp(from.Rotations[i], to.Rotations[i], t);
        HipsOffset = Vector3.Lerp(from.HipsOffset, to.HipsOffset, t);
    }
}

/// <summary>Fills a pose for a moment of its clip: <paramref name="t"/> runs 0..1 over one play.</summary>
public delegate void PoseFunction(HumanoidPose pose, float t);
