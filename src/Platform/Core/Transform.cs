/*
 * Stores each placement as local position, rotation and scale, and derives the world matrix and
 * rotation only when they are read. Setters for local values call MarkDirty, which flags this
 * object and its descendants; world reads go through EnsureWorld, which brings the parents up to
 * date first. World setters convert into the parent's space and then store a local value. All of
 * it rests on one rule: everything below a dirty transform is dirty too, so a change to a local
 * value or to the parent must reach MarkDirty.
 */
using System.Numerics;

namespace ConcreteCrown.Platform.Core;

/// <summary>
/// Placement of an object in its parent's space, with the world placement derived and cached.
/// Children are kept in order; the world matrix is recomputed lazily after any change above it.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = [];
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Kept beside the matrix because scale is mixed into the matrix's rotation part.
    /// </summary>
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;
    private int version;
    private IPlacementWatcher? watcher;

    /// <summary>Set by the watcher while this placement waits in its list of changed ones.</summary>
    internal bool placementQueued;

    public Transform? Parent => parent;

    /// <summary>
    /// Hands out the live list, so moving children in or out inside a foreach over it makes the
    /// enumerator throw; copy it first.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>Bumped whenever this placement or any placement above it changes.</summary>
    public int Version
    {
        get
        {
            // The counter moves when the world placement is recomputed, not when a setter runs:
            // three writes between two reads raise it by one.
            EnsureWorld();
            return version;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Held at unit length, since CreateFromQuaternion gives a pure rotation only for a
            // unit quaternion.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Axes.ToEuler(localRotation);
        set => LocalRotation = Axes.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return localToWorld.Translation;
        }
        // Under an unrotated, unscaled parent at x = 10, a world x of 12 is stored as local x = 2.
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        // World rotation is parent times local, so the parent's inverse goes on the left to leave
        // the local part.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Axes.ToEuler(Rotation);
        set => Rotation = Axes.FromEuler(value);
    }

    /// <summary>The world scale, ignoring any shear that rotated parents with uneven scale introduce.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix with no inverse, such as one with a scale of 0 on an
    /// axis, gives the identity, so points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Axes.Forward, Rotation);
        set => Rotation = Axes.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Axes.Right, Rotation);

    public Vector3 Up => Vector3.Transform(Axes.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Neither setter reads this object's own world placement, so the second MarkDirty returns
        // at once and a watcher hears of the move at most once.
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    /// <summary>
    /// Uses the rotation alone: position and scale have no effect, and the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Axes.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        Vector3 direction = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // was.
        if (direction.LengthSquared() > 1e-12f) Rotation = Axes.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// A local delta is turned by the world rotation but not scaled, so its length is in world
    /// units.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        Quaternion delta = Axes.FromEuler(eulerDegrees);
        // The right-hand factor acts first: delta on the left turns about the world's axes, delta
        // on the right about the object's own.
        if (inWorldSpace) Rotation = delta * Rotation;
        else LocalRotation = localRotation * delta;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Axes.Deg2Rad);
        // Swings the offset from the point, then turns the object by the same delta so it keeps
        // the same side towards the point. From (1,0,0), 90 degrees about Y at the origin leads to
        // (0,0,-1).
        Position = point + Vector3.Transform(Position - point, delta);
        Rotation = delta * Rotation;
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the scene's roots). With
    /// <paramref name="keepWorldPlacement"/> the world placement stays; otherwise the local one does.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPlacement = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        // Starts at the new parent itself, so self-parenting is refused too. A cycle would leave
        // the walks up through parents, as in Root, without an end.
        for (Transform? t = newParent; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, this)) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        }

        // Read before relinking, while the old parent still counts. Reading Position also leaves
        // this transform clean, so the MarkDirty below is not cut short.
        Vector3 worldPosition = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        GameObject.OnParentChanged();

        if (keepWorldPlacement)
        {
            // Fields are written directly, leaving a single MarkDirty for the whole move; that
            // call is needed even when local values stay, because the parent differs.
            localPosition = newParent is null ? worldPosition : newParent.InverseTransformPoint(worldPosition);
            localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            Vector3 parentScale = newParent?.LossyScale ?? Vector3.One;
            // Divides axis by axis: world scale 2 under a parent scale of 4 becomes local 0.5.
            // Shear is not carried over.
            localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }
        MarkDirty();
        GameObject.RefreshActiveInHierarchy(wasActive);
    }

    public Transform? Find(string name)
    {
        // A path "a/b" walks down by names; a plain name looks only at direct children.
        Transform current = this;
        // Takes the first match at each level and never backtracks: with two children named "a",
        // "a/b" fails if only the second holds "b".
        foreach (string part in name.Split('/'))
        {
            Transform? next = null;
            foreach (Transform child in current.children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree for a child with this name.</summary>
    public Transform? FindDeep(string name)
    {
        // A child is tested before its own subtree, and that subtree before the next sibling. This
        // object's own name is not tested.
        foreach (Transform child in children)
        {
            if (child.Name == name) return child;
            Transform? found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Without a parent the scene's root order answers; without a scene the result is 0.
    /// </summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        // Clamped after the removal: with three children, int.MaxValue becomes 2, the last place.
        // Order does not affect placement, so nothing is marked dirty.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        // Starts at this object, so it counts as its own child; any depth below the other matches.
        for (Transform? t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    /// <summary>
    /// Changes the list only; the child's parent field still points here.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => children.Remove(child);

    /// <summary>
    /// A parent scale of about 0 cannot be undone, so the world scale is kept instead of an
    /// infinite one.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>
    /// Tells <paramref name="w"/> of every change to this placement or one above it from now on.
    /// Told once now too: a placement already changed tells nobody until it is read again.
    /// </summary>
    internal void Watch(IPlacementWatcher w)
    {
        // There is one slot: a later watcher replaces the earlier one.
        watcher = w;
        w.PlacementChanged(this);
    }

    private void MarkDirty()
    {
        // Already dirty means the descendants are too, so the walk can stop. A watcher therefore
        // hears nothing more until a world value has been read again.
        if (worldDirty) return;
        worldDirty = true;
        watcher?.PlacementChanged(this);
        foreach (Transform child in children) child.MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        // Row-vector order: scale, then rotate, then move, with the parent's matrix applied last.
        // Quaternions compose the other way round, parent on the left.
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
        version++;
    }
}
