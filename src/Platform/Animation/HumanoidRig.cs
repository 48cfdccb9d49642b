using System.Numerics;

namespace ConcreteCrown.Platform.Animation;

/// <summary>
/// The bones found by name under a character's root, with the rest pose captured the first time,
/// so that poses written for hanging limbs and unit legs fit a model of any proportions or stance.
/// </summary>
public sealed class HumanoidRig
{
    private readonly Transform root;
    private readonly Transform?[] bones = new Transform?[HumanoidPose.BoneCount];
    private readonly Quaternion[] restLocal = new Quaternion[HumanoidPose.BoneCount];

    // Rest orientation of each bone in the root's axes, after straightening the arms to hang down,
    // and the same for the object each bone hangs under.
    private readonly Quaternion[] canonical = new Quaternion[HumanoidPose.BoneCount];
    private readonly Quaternion[] parentCanonicalInverse = new Quaternion[HumanoidPose.BoneCount];
    private Vector3 hipsRestPosition;
    private float hipsParentScale = 1f;

    private HumanoidRig(Transform root)
    {
        this.root = root;
    }

    /// <summary>How many bones were found.</summary>
    public int BoneCount { get; private set; }

    /// <summary>Height of the hips above the lower foot at rest, in the root's units (1 when unknown).</summary>
    public float LegLength { get; private set; } = 1f;

    public Transform? GetBone(HumanoidBone bone) => bones[(int)bone];

    /// <summary>Finds the bones under <paramref name="root"/> and captures their rest pose; null when none is there.</summary>
    public static HumanoidRig? Bind(Transform root)
    {
        var rig = new HumanoidRig(root);
        for (int i = 0; i < HumanoidPose.BoneCount; i++)
        {
            Transform? t = root.FindDeep(((HumanoidBone)i).ToString());
            if (t is null || ReferenceEquals(t, root)) continue;
            rig.bones[i] = t;
            rig.BoneCount++;
        }
        if (rig.BoneCount == 0) return null;
        rig.CaptureRest();
        return rig;
    }

    /// <summary>Puts the bones in <paramref name="pose"/>.</summary>
    public void Apply(HumanoidPose pose)
    {
        for (int i = 0; i < HumanoidPose.BoneCount; i++)
        {
            Transform? t = bones[i];
            if (t is null || t.IsDestroyed) continue;
            t.LocalRotation = parentCanonicalInverse[i] * pose.Rotations[i] * canonical[i];
        }
        Transform? hips = bones[(int)HumanoidBone.Hips];
        if (hips is not null && !hips.IsDestroyed)
        {
            Vector3 shift = Vector3.Transform(pose.HipsOffset * LegLength, parentCanonicalInverse[(int)HumanoidBone.Hips]) / hipsParentScale;
            hips.LocalPosition = hipsRestPosition + shift;
        }
    }

    /// <summary>Puts every bone back as it was captured.</summary>
    public void Restore()
    {
        for (int i = 0; i < HumanoidPose.BoneCount; i++)
        {
            Transform? t = bones[i];
            if (t is null || t.IsDestroyed) continue;
            t.LocalRotation = restLocal[i];
        }
        Transform? hips = bones[(int)HumanoidBone.Hips];
        if (hips is not null && !hips.IsDestroyed) hips.LocalPosition = hipsRestPosition;
    }

    private void CaptureRest()
    {
        Quaternion rootInverse = Quaternion.Inverse(root.Rotation);
        for (int i = 0; i < HumanoidPose.BoneCount; i++)
        {
            Transform? t = bones[i];
            if (t is null) continue;
            restLocal[i] = t.LocalRotation;
            Transform? parent = t.Parent;
            int parentBone = parent is null ? -1 : Array.IndexOf(bones, parent);
            // Bones are in parent-first order, so a parent bone's canonical rest is already known.
            Quaternion parentCanonical = parentBone >= 0 ? canonical[parentBone]
                : parent is null ? Quaternion.Identity : rootInverse * parent.Rotation;
            Quaternion rest = parentCanonical * restLocal[i];
            canonical[i] = StraightenArm((HumanoidBone)i, t, rest);
            parentCanonicalInverse[i] = Quaternion.Inverse(parentCanonical);
        }

        Transform? hips = bones[(int)HumanoidBone.Hips];
        if (hips is not null)
        {
            hipsRestPosition = hips.LocalPosition;
            if (hips.Parent is { } hp)
            {
                float s = (root.InverseTransformPoint(hp.TransformPoint(Vector3.UnitX)) - root.InverseTransformPoint(hp.Position)).Length();
                hipsParentScale = s > 1e-6f ? s : 1f;
            }
            float hipsHeight = root.InverseTransformPoint(hips.Position).Y;
            float footHeight = float.MaxValue;
            foreach (HumanoidBone foot in (ReadOnlySpan<HumanoidBone>)[HumanoidBone.LeftFoot, HumanoidBone.RightFoot, HumanoidBone.LeftLowerLeg, HumanoidBone.RightLowerLeg])
            {
                Transform? f = bones[(int)foot];
                if (f is null) continue;
                footHeight = MathF.Min(footHeight, root.InverseTransformPoint(f.Position).Y);
            }
            if (footHeight == float.MaxValue) footHeight = 0f;
            float leg = hipsHeight - footHeight;
            LegLength = leg > 1e-3f ? leg : 1f;
        }
    }

    // A model built with its arms out (a T or A stance) gets its arms turned to hang down, so that
    // poses, which are written for hanging arms, read the same on every model.
    private Quaternion StraightenArm(HumanoidBone bone, Transform t, Quaternion rest)
    {
        HumanoidBone child;
        switch (bone)
        {
            case HumanoidBone.LeftUpperArm: child = HumanoidBone.LeftLowerArm; break;
            case HumanoidBone.LeftLowerArm: child = HumanoidBone.LeftHand; break;
            case HumanoidBone.RightUpperArm: child = HumanoidBone.RightLowerArm; break;
            case HumanoidBone.RightLowerArm: child = HumanoidBone.RightHand; break;
            default: return rest;
        }
        Transform? c = bones[(int)child];
        if (c is null || !ReferenceEquals(c.Parent, t) || c.LocalPosition.LengthSquared() < 1e-10f) return rest;
        Vector3 direction = Vector3.Normalize(Vector3.Transform(c.LocalPosition, rest));
        Vector3 down = -Vector3.UnitY;
        float cos = Vector3.Dot(direction, down);
        if (cos > 0.95f) return rest;
        Vector3 axis = Vector3.Cross(direction, down);
        if (axis.LengthSquared() < 1e-10f) axis = Vector3.UnitZ;
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(cos, -1f, 1f)));
        return Quaternion.Normalize(turn * rest);
    }
}
