/*
 * Builds the scenes the navigation tests run in and answers geometric questions about them. Load
 * registers and loads a scene whose content comes from the caller's action, which normally calls
 * Walkable and Building; agents are added once the host exists. The box checks work on the ground
 * plane, with a Vector2's Y standing for world Z.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Navigation;

/// <summary>Small walkable layouts built in a headless engine.</summary>
internal static class NavFixture
{
    /// <summary>A host whose scene "Nav" is built by <paramref name="build"/>, already loaded.</summary>
    public static HeadlessHost Load(Action build)
    {
        // The action runs when the scene is loaded, not here. The caller owns the returned host
        // and disposes it.
        var host = new HeadlessHost(engine => engine.Scenes.Register("Nav", 0, _ => build()));
        host.LoadScene("Nav");
        return host;
    }

    public static NavWalkable Walkable(Vector3 centre, float sizeX, float sizeZ, int area = ConcreteCrown.Platform.Navigation.Navigation.WalkableArea)
    {
        var go = new GameObject($"Walkable {centre}");
        go.Transform.Position = centre;
        NavWalkable w = go.AddComponent<NavWalkable>();
        w.Size = new Vector2(sizeX, sizeZ);
        w.Area = area;
        return w;
    }

    /// <summary>A box standing on the ground with its footprint centred at <paramref name="centre"/>.</summary>
    public static NavObstacle Building(Vector3 centre, float sizeX, float sizeZ, float height = 10f)
    {
        var go = new GameObject($"Building {centre}");
        go.Transform.Position = centre;
        NavObstacle o = go.AddComponent<NavObstacle>();
        // Raised by half the height so that the box's bottom, not its middle, lies at the object's
        // position.
        o.Center = new Vector3(0f, height * 0.5f, 0f);
        o.Size = new Vector3(sizeX, height, sizeZ);
        return o;
    }

    public static NavAgent Agent(Vector3 position, float radius = 0.4f, float speed = 3.5f)
    {
        var go = new GameObject($"Agent {position}");
        // Set before the component is added, because the agent is placed on the ground below this
        // point as it is created.
        go.Transform.Position = position;
        NavAgent agent = go.AddComponent<NavAgent>();
        agent.Radius = radius;
        agent.Speed = speed;
        return agent;
    }

    /// <summary>Does the segment a-b, seen from above, pass through the open box [min, max]?</summary>
    public static bool SegmentCrossesBox(Vector3 a, Vector3 b, Vector2 min, Vector2 max)
    {
        // The part of the segment still inside, clipped axis by axis. From x = -10 to 10 against a
        // box of ±5, it shrinks to 0.25 to 0.75.
        float t0 = 0f, t1 = 1f;
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        var p = new Vector2(a.X, a.Z);
        for (int axis = 0; axis < 2; axis++)
        {
            float pa = axis == 0 ? p.X : p.Y, da = axis == 0 ? d.X : d.Y;
            float lo = axis == 0 ? min.X : min.Y, hi = axis == 0 ? max.X : max.Y;
            // Parallel to this axis's faces: dividing would fail, so only the position decides,
            // and running along a face is no crossing.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (pa <= lo || pa >= hi) return false;
                continue;
            }
            float ta = (lo - pa) / da, tb = (hi - pa) / da;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 >= t1) return false;
        }
        return true;
    }

    /// <summary>
    /// Strict comparisons: a point exactly on a face is outside.
    /// </summary>
    public static bool InsideBox(Vector3 p, Vector2 min, Vector2 max) => p.X > min.X && p.X < max.X && p.Z > min.Y && p.Z < max.Y;
}
