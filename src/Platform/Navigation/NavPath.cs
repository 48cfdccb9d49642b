using System.Numerics;

namespace ConcreteCrown.Platform.Navigation;

/// <summary>How much of the way a path covers.</summary>
public enum NavPathStatus
{
    /// <summary>It ends at the target.</summary>
    Complete = 0,

    /// <summary>The target cannot be reached; it ends at the reachable point closest to it.</summary>
    Partial = 1,

    /// <summary>There is no path (the start is off the walkable area).</summary>
    Invalid = 2,
}

/// <summary>
/// A walking route as its corners, from the start to the end, each on the walkable surface.
/// Reuse one across queries: filling it does not allocate once its list has grown.
/// </summary>
public sealed class NavPath
{
    private readonly List<Vector3> corners = new(32);

    public IReadOnlyList<Vector3> Corners => corners;

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
            return length;
        }
    }

    public void ClearCorners()
    {
        corners.Clear();
        Status = NavPathStatus.Invalid;
    }

    internal List<Vector3> CornerList => corners;

    internal void CopyFrom(NavPath other)
    {
        corners.Clear();
        corners.AddRange(other.corners);
        Status = other.Status;
    }
}
