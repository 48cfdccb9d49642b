using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// Shows one of a few sets of renderers by how far the main camera is from <see cref="Area"/>:
/// the nearest set up to its distance, the next one past it, and so on; past the last set's
/// distance none. All sets measure to the same box, so one always takes over exactly where the
/// one before leaves off, and a few metres' give (<see cref="Hysteresis"/>) keeps a camera
/// standing on the line from making them flicker. A renderer may belong to several sets (a
/// block's textured walls serve near and middle distances). It alone sets its renderers'
/// <see cref="MeshRenderer.Visible"/>.
/// </summary>
public sealed class DetailLevels : Behaviour
{
    private readonly List<Level> levels = [];

    /// <summary>The box in the world the camera's distance is measured to (the nearest point of it).</summary>
    public MeshBounds Area { get; set; }

    /// <summary>Metres the camera must go past a switching distance before the other set takes over.</summary>
    public float Hysteresis { get; set; } = 3f;

    /// <summary>The set shown now: 0 the nearest, <see cref="Count"/> none; -1 before the first choice.</summary>
    public int Current { get; private set; } = -1;

    public int Count => levels.Count;

    /// <summary>Adds the next farther set, shown from the previous set's distance up to <paramref name="upTo"/> metres.</summary>
    public void AddLevel(float upTo, params MeshRenderer[] renderers)
    {
        if (levels.Count > 0 && !(upTo > levels[^1].UpTo)) throw new ArgumentOutOfRangeException(nameof(upTo), $"Each level must reach farther than the one before ({levels[^1].UpTo} m), not {upTo} m.");
        levels.Add(new Level(upTo, renderers));
        // Until the camera is looked at, the nearest set alone, so no frame shows two at once.
        Current = -1;
        Show(0);
    }

    /// <summary>The renderers of set <paramref name="level"/>.</summary>
    public IReadOnlyList<MeshRenderer> RenderersOf(int level) => levels[level].Renderers;

    /// <summary>The farthest distance set <paramref name="level"/> is shown to.</summary>
    public float UpTo(int level) => levels[level].UpTo;

    /// <summary>Metres from <paramref name="viewer"/> to the nearest point of <see cref="Area"/> (0 inside it).</summary>
    public float DistanceFrom(Vector3 viewer)
    {
        MeshBounds a = Area;
        Vector3 outside = Vector3.Max(Vector3.Max(a.Min - viewer, viewer - a.Max), Vector3.Zero);
        return outside.Length();
    }

    /// <summary>The set for a camera <paramref name="distance"/> metres off, with no give: the first that reaches it.</summary>
    public int LevelAt(float distance)
    {
        for (int i = 0; i < levels.Count; i++)
        {
            if (distance <= levels[i].UpTo) return i;
        }
        return levels.Count;
    }

    /// <summary>Chooses the set for a camera at <paramref name="viewer"/>, keeping the current one within the give of its edge.</summary>
    public void ShowFor(Vector3 viewer)
    {
        float d = DistanceFrom(viewer);
        int want = LevelAt(d);
        if (Current >= 0 && want != Current)
        {
            // The edge between the two sets; only adjacent sets share one, a jump switches at once.
            float edge = levels[Math.Min(want, Current)].UpTo;
            if (Math.Abs(want - Current) == 1 && MathF.Abs(d - edge) < Hysteresis) want = Current;
        }
        Show(want);
    }

    private void Show(int level)
    {
        if (level == Current) return;
        Current = level;
        for (int i = 0; i < levels.Count; i++)
        {
            if (i == level) continue;
            foreach (MeshRenderer r in levels[i].Renderers) r.Visible = false;
        }
        if (level < levels.Count)
        {
            foreach (MeshRenderer r in levels[level].Renderers) r.Visible = true;
        }
    }

    protected override void OnEnable()
    {
        if (Camera.Main is { } cam) ShowFor(cam.Transform.Position);
    }

    // After the cameras have moved for the frame.
    protected override void LateUpdate()
    {
        if (Camera.Main is { } cam) ShowFor(cam.Transform.Position);
    }

    private sealed record Level(float UpTo, MeshRenderer[] Renderers);
}
