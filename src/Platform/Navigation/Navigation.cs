using System.Numerics;

namespace ConcreteCrown.Platform.Navigation;

/// <summary>
/// Queries on the walkable area of the loaded scene: the nearest walkable point, paths, the
/// triangles of the whole area and random points. The area is baked from the scene's
/// <see cref="NavWalkable"/> and <see cref="NavObstacle"/> components the first time it is
/// needed after they change (a scene load, say), or at once on <see cref="Bake"/>. Moving a
/// mark's object after the bake is not noticed: bake again when the layout moves.
/// </summary>
public static class Navigation
{
    /// <summary>Every area kind.</summary>
    public const int AllAreas = -1;

    /// <summary>Sidewalks, plazas and parks (area mask 1).</summary>
    public const int WalkableArea = 0;

    /// <summary>Roads (area mask 2).</summary>
    public const int RoadArea = 1;

    [ThreadStatic]
    private static Engine? cachedEngine;

    [ThreadStatic]
    private static NavigationSystem? cachedSystem;

    /// <summary>The current engine's navigation, added on first use.</summary>
    public static NavigationSystem System
    {
        get
        {
            Engine engine = Engine.Current;
            if (!ReferenceEquals(engine, cachedEngine) || cachedSystem is null)
            {
                cachedSystem = engine.GetOrAddSystem(static () => new NavigationSystem());
                cachedEngine = engine;
            }
            return cachedSystem;
        }
    }

    /// <summary>The area kind's number for its name ("Walkable", "Road"); -1 for an unknown name.</summary>
    public static int GetAreaFromName(string name) => name switch
    {
        "Walkable" => WalkableArea,
        "Road" => RoadArea,
        _ => -1,
    };

    /// <summary>Bakes the walkable area again from the scene's marks, now.</summary>
    public static void Bake() => System.Bake();

    /// <summary>
    /// The walkable point nearest to <paramref name="source"/> (straight-line distance) within
    /// <paramref name="maxDistance"/>, on an area of <paramref name="areaMask"/>. False, with an
    /// infinite position, when there is none.
    /// </summary>
    public static bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance, int areaMask) =>
        System.SamplePosition(source, out hit, maxDistance, areaMask);

    /// <summary>
    /// Fills <paramref name="path"/> with the walking route between two points over the areas of
    /// <paramref name="areaMask"/>: complete, partial (to the reachable point closest to a target
    /// that is cut off) or invalid (the start is off the area). A start or target a little off the
    /// area (within about a metre, and a body's height above or below it) is taken onto it. True
    /// unless the path is invalid.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path) =>
        System.CalculatePath(from, to, areaMask, path);

    /// <summary>The whole walkable area as triangles (shared between callers until the next bake: read it, do not change it).</summary>
    public static NavTriangulation CalculateTriangulation() => System.CalculateTriangulation();

    /// <summary>A point spread evenly over the walkable area of <paramref name="areaMask"/>; false when that area is empty.</summary>
    public static bool RandomPoint(out Vector3 point, int areaMask) => System.RandomPoint(out point, areaMask);

    /// <summary>A walkable rectangle or obstacle of the current engine has changed: its next query bakes again.</summary>
    internal static void MarkChanged()
    {
        if (Engine.HasCurrent) System.MarkChanged();
    }
}
