using System.Globalization;
using System.Text;
using ConcreteCrown.Platform;
using Raylib_cs;
using PlatformMaterial = ConcreteCrown.Platform.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;
using Transform = ConcreteCrown.Platform.Core.Transform;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>
/// Tallies what the frames drew, draws and triangles by kind of thing (buildings, ground, props,
/// vehicles, people, the sky, the shadow pass...), and measures the main view's overdraw once:
/// how many surface pixels were shaded for each pixel of the picture, in the order the frame
/// drew them and in the best order (each pixel shaded once). Asked for from the command line
/// (benchmarks); it walks each drawn object's parents, so it is no part of a normal frame.
/// </summary>
internal sealed class DrawCensus : IDisposable
{
    private readonly Dictionary<string, (long Draws, long Triangles)> tally = new(StringComparer.Ordinal);
    private readonly List<(RlMesh Mesh, System.Numerics.Matrix4x4 Model)> overdrawItems = [];
    private readonly List<(RlMesh Mesh, System.Numerics.Matrix4x4 Model)> hiddenItems = [];
    private readonly Dictionary<string, string> topKinds = new(StringComparer.Ordinal);
    private double leakedSum, hiddenDrawsSum;
    private long frames;
    private Shader countShader, leakShader;
    private bool hasShader;

    /// <summary>Counting is on for the frames after the warm-up.</summary>
    public bool Counting { get; set; }

    /// <summary>The opaque items of the next main view are kept for <see cref="MeasureOverdraw"/>.</summary>
    public bool KeepOverdrawItems { get; set; }

    private double overdrawSum, backSum, coverageSum;
    private int samples;

    /// <summary>Shaded surface pixels per covered pixel of the view in the frame's own order, over the measured frames; 0 until measured.</summary>
    public double Overdraw => samples > 0 ? overdrawSum / samples : 0;

    /// <summary>The view's pixels covered by a surface at all, against all its pixels.</summary>
    public double Coverage => samples > 0 ? coverageSum / samples : 0;

    /// <summary>The same surfaces drawn far to near: what the front-to-back order saves.</summary>
    public double OverdrawBackToFront => samples > 0 ? backSum / samples : 0;

    private Camera3D overdrawCamera;
    private float overdrawNear, overdrawFar;

    /// <summary>True while the main camera's view is drawn (the minimaps' views are tallied apart).</summary>
    public bool MainView { get; private set; }

    public void BeginMainView(Camera3D camera, float near, float far)
    {
        MainView = true;
        if (!KeepOverdrawItems) return;
        overdrawItems.Clear();
        hiddenItems.Clear();
        overdrawCamera = camera;
        overdrawNear = near;
        overdrawFar = far;
    }

    public void EndMainView()
    {
        MainView = false;
        if (KeepOverdrawItems && overdrawItems.Count > 0) measurePending = true;
    }

    private bool measurePending;

    public void FrameDone()
    {
        if (Counting) frames++;
    }

    public void Drew(Transform? at, PlatformMaterial material, string? rendererName, int triangles, bool transparent)
    {
        if (!Counting) return;
        Add(!MainView ? "minimap" : transparent ? "transparent" : KindOf(at, material, rendererName), triangles);
    }

    public void Add(string kind, int triangles)
    {
        if (!Counting) return;
        tally.TryGetValue(kind, out (long Draws, long Triangles) t);
        tally[kind] = (t.Draws + 1, t.Triangles + triangles);
    }

    public void KeepOpaque(RlMesh mesh, System.Numerics.Matrix4x4 model)
    {
        if (KeepOverdrawItems && MainView) overdrawItems.Add((mesh, model));
    }

    /// <summary>Keeps a solid item the buildings were judged to hide, to count how much of it would have shown.</summary>
    public void KeepHidden(RlMesh mesh, System.Numerics.Matrix4x4 model)
    {
        if (KeepOverdrawItems && MainView) hiddenItems.Add((mesh, model));
    }

    /// <summary>
    /// Draws the kept items again into a picture of their own, each shaded pixel adding one to a
    /// count, first in the frame's order and then far to near; depth is tested as in the frame.
    /// </summary>
    public void MeasureOverdraw(int width, int height)
    {
        if (!measurePending) return;
        measurePending = false;
        KeepOverdrawItems = false;
        Camera3D camera = overdrawCamera;
        float near = overdrawNear, far = overdrawFar;
        if (!hasShader)
        {
            countShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0 / 255.0, 0.0, 0.0, 1.0); }\n");
            leakShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(0.0, 1.0 / 255.0, 0.0, 1.0); }\n");
            hasShader = true;
        }
        Raylib_cs.Material material = Raylib.LoadMaterialDefault();
        material.Shader = countShader;
        RenderTexture2D target = Raylib.LoadRenderTexture(width, height);
        double leaked = 0;
        (double shaded, double covered) Count(bool reversed)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rlgl.SetClipPlanes(near, far);
            Raylib.BeginMode3D(camera);
            Raylib.BeginBlendMode(BlendMode.Additive);
            for (int k = 0; k < overdrawItems.Count; k++)
            {
                var (mesh, model) = overdrawItems[reversed ? overdrawItems.Count - 1 - k : k];
                Raylib.DrawMesh(mesh, material, model);
            }
            // What was left out as hidden, drawn against the depth of what was drawn: any of it
            // that passes the depth test would have shown (green), so it should come to nothing.
            if (!reversed)
            {
                material.Shader = leakShader;
                foreach (var (mesh, model) in hiddenItems) Raylib.DrawMesh(mesh, material, model);
                material.Shader = countShader;
            }
            Raylib.EndBlendMode();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            Raylib_cs.Image image = Raylib.LoadImageFromTexture(target.Texture);
            double sum = 0, hit = 0, leak = 0;
            unsafe
            {
                byte* px = (byte*)image.Data;
                for (int i = 0; i < width * height; i++)
                {
                    byte r = px[i * 4];
                    sum += r;
                    if (r > 0) hit++;
                    if (px[i * 4 + 1] > 0) leak++;
                }
            }
            Raylib.UnloadImage(image);
            if (!reversed) leaked = leak;
            return (sum, hit);
        }
        (double s, double c) = Count(reversed: false);
        (double back, _) = Count(reversed: true);
        Raylib.UnloadRenderTexture(target);
        double pixels = (double)width * height;
        if (c > 0)
        {
            overdrawSum += s / c;
            backSum += back / c;
            coverageSum += c / pixels;
            leakedSum += leaked;
            hiddenDrawsSum += hiddenItems.Count;
            samples++;
        }
        overdrawItems.Clear();
        hiddenItems.Clear();
    }

    /// <summary>One line per kind, draws and triangles a frame, most triangles first.</summary>
    public string Report()
    {
        var text = new StringBuilder();
        double n = Math.Max(1, frames);
        foreach ((string kind, (long draws, long triangles)) in tally.OrderByDescending(p => p.Value.Triangles))
        {
            text.Append(CultureInfo.InvariantCulture, $"RUN-CENSUS kind={kind} draws={draws / n:0.0} triangles={triangles / n:0}\n");
        }
        if (Overdraw > 0) text.Append(CultureInfo.InvariantCulture, $"RUN-OVERDRAW shaded={Overdraw:0.00} backtofront={OverdrawBackToFront:0.00} coverage={Coverage:0.00} hidden={hiddenDrawsSum / Math.Max(1, samples):0.0} leaked={leakedSum / Math.Max(1, samples):0} samples={samples}\n");
        return text.ToString();
    }

    /// <summary>What a drawn object is, from where it stands in the scene and what it is drawn with.</summary>
    private string KindOf(Transform? at, PlatformMaterial material, string? rendererName)
    {
        if (at is null) return "other";
        Transform top = at;
        Transform? second = null;
        while (top.Parent is { } p)
        {
            second = top;
            top = p;
        }
        if (top.GameObject.Name == "City")
        {
            string part = second?.GameObject.Name ?? "";
            if (HasAncestor(at, "StreetFurniture") || part == "TrafficLights")
            {
                if (rendererName is null) return part == "TrafficLights" ? "props.trafficlights" : "props.furniture";
                return rendererName.StartsWith("Lamp", StringComparison.Ordinal) ? "props.lenses" : rendererName == "Head" ? "props.lampheads" : "props.single";
            }
            if (part == "Spots") return "doors";
            if (part == "Roads") return "roads";
            string name = rendererName ?? "";
            if (name.EndsWith(" Round", StringComparison.Ordinal)) return "trees";
            if (name.EndsWith(" Small", StringComparison.Ordinal)) return "props";
            if (material.Name.StartsWith("Facade", StringComparison.Ordinal)) return "buildings.walls";
            if (material.Name == "CityPlain") return part == "Blocks" ? "buildings.plain" : "edges.plain";
            return part == "Blocks" ? "pavements" : "edges.ground";
        }
        return topKinds.TryGetValue(top.GameObject.Name, out string? kind) ? kind : topKinds[top.GameObject.Name] = "top:" + top.GameObject.Name;
    }

    private static bool HasAncestor(Transform t, string name)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.Name.StartsWith(name, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (hasShader)
        {
            Raylib.UnloadShader(countShader);
            Raylib.UnloadShader(leakShader);
        }
        hasShader = false;
    }
}
