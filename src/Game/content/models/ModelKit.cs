using System.Numerics;
using System.Runtime.CompilerServices;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Models;

/// <summary>
/// Shared pieces of the models built in code: meshes made once and shared by every copy of a
/// model, the common surfaces, and helpers that hang a part under a parent.
/// </summary>
public static class ModelKit
{
    /// <summary>How finely the far copy of a model's round parts is divided, against its near copy.</summary>
    public const float FarDetail = 0.5f;

    /// <summary>From how far off the camera a character is drawn from its far copy, in metres.</summary>
    public const float CharacterFarDistance = 18f;

    /// <summary>From how far off the camera a vehicle is drawn from its far copy, in metres.</summary>
    public const float VehicleFarDistance = 30f;

    /// <summary>From how far off the camera a prop standing on its own (not in a character or vehicle) is drawn from its far copy, in metres.</summary>
    public const float PropFarDistance = 25f;

    /// <summary>
    /// The most meshes kept for reuse. Characters' looks are drawn at random, so every scene load
    /// asks for parts no earlier one did; past this many, the longest unasked-for are let go (the
    /// objects still drawing them keep theirs), so loading scene after scene does not grow memory.
    /// </summary>
    public const int MostCachedMeshes = 1536;

    private static readonly Dictionary<string, (Mesh Mesh, long Asked)> Meshes = new(StringComparer.Ordinal);
    // A far copy lives as long as its mesh does, whether or not the mesh is still kept for reuse.
    private static readonly ConditionalWeakTable<Mesh, Mesh> FarCopies = new();
    // Parts let go of that something may still be drawing (a passer-by spawned before the cap was
    // reached, a scene that outlives the load): asked for again, such a mesh is taken back rather
    // than built a second time beside it.
    private static readonly Dictionary<string, WeakReference<Mesh>> LetGo = new(StringComparer.Ordinal);
    private static readonly List<string> Unasked = [];
    private static long asks;

    public static readonly Material Body = Material.VertexColored;
    public static readonly Material Glass = new("Glass", new Color(0.2f, 0.26f, 0.33f)) { Emission = new Color(0.03f, 0.05f, 0.08f) };
    public static readonly Material Headlight = new("Headlight", new Color(1f, 0.97f, 0.85f)) { Emission = new Color(0.85f, 0.82f, 0.7f) };
    public static readonly Material Taillight = new("Taillight", new Color(0.8f, 0.05f, 0.05f)) { Emission = new Color(0.5f, 0.02f, 0.02f) };
    public static readonly Material LampGlow = new("Lamp glow", new Color(1f, 0.95f, 0.8f)) { Emission = new Color(0.9f, 0.85f, 0.65f) };
    public static readonly Material PoliceRed = new("Police red", new Color(1f, 0.1f, 0.1f)) { Emission = new Color(1f, 0.05f, 0.05f) };
    public static readonly Material PoliceBlue = new("Police blue", new Color(0.15f, 0.3f, 1f)) { Emission = new Color(0.05f, 0.15f, 1f) };
    public static readonly Material LensOff = new("Lens off", new Color(0.12f, 0.12f, 0.13f));
    public static readonly Material Leaves = new("Leaves", Color.White);
    public static readonly Material DisplayGlass = new("Display glass", new Color(0.7f, 0.85f, 0.9f, 0.3f)) { Transparent = true };

    /// <summary>
    /// The mesh cached under <paramref name="key"/>, built by <paramref name="build"/> the first
    /// time; built a second time at <see cref="FarDetail"/> for its far copy (see <see cref="FarCopyOf"/>)
    /// when that saves triangles.
    /// </summary>
    public static Mesh Cached(string key, Func<MeshBuilder, MeshBuilder> build)
    {
        lock (Meshes)
        {
            asks++;
            if (Meshes.TryGetValue(key, out var kept))
            {
                Meshes[key] = (kept.Mesh, asks);
                return kept.Mesh;
            }
            if (Meshes.Count >= MostCachedMeshes) ForgetLongestUnasked();
            if (LetGo.Remove(key, out WeakReference<Mesh>? gone) && gone.TryGetTarget(out Mesh? alive))
            {
                Meshes[key] = (alive, asks);
                return alive;
            }
            Mesh mesh = build(new MeshBuilder()).Build(key);
            Meshes[key] = (mesh, asks);
            Mesh far = build(new MeshBuilder { Detail = FarDetail }).Build(key + " far");
            // Parts made only of boxes come out the same; they need no copy.
            if (far.TriangleCount < mesh.TriangleCount) FarCopies.AddOrUpdate(mesh, far);
            return mesh;
        }
    }

    /// <summary>
    /// A scene has loaded: the parts that neither it nor the scene before it asked for (the looks
    /// of the people of a street left two scenes ago) are let go. Going to the menu and back keeps
    /// what both use, and the memory stays that of the scenes in hand. The scenes counted are the
    /// loading engine's own, so an engine beside it (tests run several at once) never has the parts
    /// it has just asked for let go.
    /// </summary>
    public static void SceneLoaded()
    {
        LoadMarks marks = Engine.Current.GetOrAddSystem(static () => new LoadMarks());
        lock (Meshes)
        {
            Unasked.Clear();
            foreach (var (key, entry) in Meshes)
            {
                if (entry.Asked <= marks.LoadBefore) Unasked.Add(key);
            }
            foreach (string key in Unasked) LetGoOf(key);
            Unasked.Clear();
            ForgetLetGoNoLongerDrawn();
            marks.LoadBefore = marks.LastLoad;
            marks.LastLoad = asks;
        }
    }

    /// <summary>How many meshes are kept for reuse now.</summary>
    public static int CachedMeshCount
    {
        get
        {
            lock (Meshes) return Meshes.Count;
        }
    }

    // A quarter goes at a time, so the sort is rare: once per few hundred new parts.
    private static void ForgetLongestUnasked()
    {
        var oldest = Meshes.OrderBy(p => p.Value.Asked).Take(MostCachedMeshes / 4).ToArray();
        foreach (var (key, _) in oldest) LetGoOf(key);
        ForgetLetGoNoLongerDrawn();
    }

    private static void LetGoOf(string key)
    {
        if (Meshes.Remove(key, out var entry)) LetGo[key] = new WeakReference<Mesh>(entry.Mesh);
    }

    private static void ForgetLetGoNoLongerDrawn()
    {
        Unasked.Clear();
        foreach (var (key, gone) in LetGo)
        {
            if (!gone.TryGetTarget(out _)) Unasked.Add(key);
        }
        foreach (string key in Unasked) LetGo.Remove(key);
        Unasked.Clear();
    }

    /// <summary>The plainer copy of a cached mesh, or null when it has none.</summary>
    public static Mesh? FarCopyOf(Mesh mesh)
    {
        lock (Meshes) return FarCopies.TryGetValue(mesh, out Mesh? far) ? far : null;
    }

    /// <summary>A child object holding only placement (a bone, a pivot, a marker point).</summary>
    public static GameObject Node(Transform parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        return go;
    }

    /// <summary>A child object drawing <paramref name="mesh"/>.</summary>
    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material? material = null, Vector3 localPosition = default, Quaternion? localRotation = null)
    {
        GameObject go = Node(parent, name, localPosition, localRotation);
        MeshRenderer r = MeshRenderer.Attach(go, mesh, material ?? Body);
        r.LowDetailMesh = FarCopyOf(mesh);
        // A part inside a character or vehicle follows its group's distance instead.
        if (r.LowDetailMesh is not null) r.LowDetailDistance = PropFarDistance;
        return r;
    }

    /// <summary>A colour a little lighter or darker, for trim and shading in vertex colours.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    public static string Key(Color c) => $"{c.RByte:X2}{c.GByte:X2}{c.BByte:X2}{c.AByte:X2}";

    /// <summary>Turns extrusion space (outline in X, Z; height along Y) into a side profile: outline (forward, up), extruded across the width.</summary>
    public static readonly Matrix4x4 SideProfile = new(
        0f, 0f, 1f, 0f,
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 0f, 1f);

    /// <summary>A side profile (points of forward Z, up Y) extruded across X from -halfWidth to +halfWidth.</summary>
    public static MeshBuilder AddProfile(this MeshBuilder b, ReadOnlySpan<Vector2> profile, float halfWidth, Color color)
    {
        b.PushTransform(SideProfile);
        b.AddExtrusion(profile, -halfWidth, halfWidth, color, floor: true);
        return b.PopTransform();
    }

    // Where the asks stood at an engine's last two scene loads.
    private sealed class LoadMarks : IEngineSystem
    {
        public long LastLoad, LoadBefore;
    }
}
