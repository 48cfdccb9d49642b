using System.Diagnostics;
using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;
using Transform = ConcreteCrown.Platform.Core.Transform;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>
/// The still part of a world (the city) seen from straight above, drawn once into a kept picture,
/// a square tile at a time over frames so that no frame pays for all of it. A map then shows the
/// part around its centre, turned with its heading, instead of drawing the city again. North is up
/// in the picture; its surfaces are drawn in their own colours and tinted by the light of the
/// moment when shown (seen from above, every surface faces up and takes the same light).
/// </summary>
internal sealed class MapPicture : IDisposable
{
    /// <summary>The picture's texels per metre against the densest map that shows it: room for turning without blur.</summary>
    public const float Oversample = 1.25f;

    // As high as the live map's camera, so the groups choose the same detail as they did there.
    private const float ViewHeight = 300f;
    private const float IgnoreSmallerThan = 3f;

    /// <summary>Real time a frame in play spends on a picture's tiles (one tile at least).</summary>
    public static readonly long TileBudget = Stopwatch.Frequency / 250;

    private readonly RenderTexture2D texture;
    private int nextTile;
    private long lastFrame = -1;
    private bool disposed;

    private MapPicture(Transform root, MapPictureFrame frame)
    {
        Root = root;
        Frame = frame;
        texture = Raylib.LoadRenderTexture(frame.Texels, frame.Texels);
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        // Past its edge the picture shows nothing (its rim is left clear), never a stretched border.
        Raylib.SetTextureWrap(texture.Texture, TextureWrap.Clamp);
    }

    /// <summary>The object whose drawn parts are in the picture.</summary>
    public Transform Root { get; }

    public MapPictureFrame Frame { get; }

    /// <summary>Every tile is drawn: the picture can be shown.</summary>
    public bool Complete => nextTile >= Frame.TileCount;

    /// <summary>Frames that drew some of it.</summary>
    public int FramesSpent { get; private set; }

    public Texture2D Texture => texture.Texture;

    /// <summary>
    /// A picture of what is drawn under <paramref name="root"/>, at <paramref name="texelsPerMetre"/>
    /// (less on a world too big for the largest picture); null when nothing is drawn under it.
    /// </summary>
    public static MapPicture? For(RenderWorld world, Transform root, float texelsPerMetre) =>
        TryMeasure(world, root, out Vector2 min, out Vector2 max) ? new MapPicture(root, MapPictureFrame.Around(min, max, texelsPerMetre)) : null;

    /// <summary>The ground box (X and Z) of everything drawn under <paramref name="root"/>.</summary>
    private static bool TryMeasure(RenderWorld world, Transform root, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        IReadOnlyList<MeshRenderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (IsUnder(renderers[i].Transform, root)) Include(renderers[i], ref min, ref max);
        }
        IReadOnlyList<RenderGroup> groups = world.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            if (!IsUnder(groups[i].Transform, root)) continue;
            IReadOnlyList<MeshRenderer> members = groups[i].Members;
            for (int m = 0; m < members.Count; m++) Include(members[m], ref min, ref max);
        }
        return min.X <= max.X;
    }

    private static void Include(MeshRenderer r, ref Vector2 min, ref Vector2 max)
    {
        if (!r.Visible || r.Mesh is null) return;
        MeshBounds b = r.WorldBounds;
        min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Z));
        max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Z));
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (Transform? at = t; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, root)) return true;
        }
        return false;
    }

    /// <summary>
    /// Draws the next tiles within <paramref name="budget"/> ticks of this frame (one at least). A
    /// tile during which part of the view was still being made ready (meshes not merged or copied
    /// yet) is drawn again in a later frame.
    /// </summary>
    public void DrawSome(SceneRenderer scene, RenderWorld world, long frame, long budget)
    {
        // Two maps of one city share the picture and its frame's share of work.
        if (frame == lastFrame) return;
        lastFrame = frame;
        FramesSpent++;
        long start = Stopwatch.GetTimestamp();
        while (!Complete)
        {
            long tileStart = Stopwatch.GetTimestamp();
            if (!DrawTile(scene, world, nextTile)) return;
            nextTile++;
            // One more only when another like this one still fits.
            long now = Stopwatch.GetTimestamp();
            if (!Complete && now - start + (now - tileStart) > budget) return;
        }
        Log.Info($"The map's picture of {Root.GameObject.Name} is drawn: {Frame.Texels}x{Frame.Texels} texels, {Frame.Side:F0} m across, in {Frame.TileCount} tiles over {FramesSpent} frames.");
    }

    private bool DrawTile(SceneRenderer scene, RenderWorld world, int tile)
    {
        const int T = MapPictureFrame.TileTexels;
        (int gx, int gy) = Frame.TileTexel(tile);
        Raylib.BeginTextureMode(texture);
        Rlgl.Viewport(gx, gy, T, T);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(gx, gy, T, T);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Coverage adds up as plain "over", so the water laid on the harbour bed stays opaque.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        scene.Draw(world, null, TopDown(Frame.TileCentre(tile), Frame.Side / Frame.Tiles), new ViewPass(WithSky: false, 0f, Fog: false, IgnoreSmallerThan) { Within = Root, Neutral = true });
        SceneRenderer.End();
        Raylib.EndBlendMode();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        return !scene.Settling;
    }

    /// <summary>Looks straight down on a square of <paramref name="metres"/> around <paramref name="centre"/>, its up <paramref name="headingDegrees"/> from north.</summary>
    public static ViewSpec TopDown(Vector3 centre, float metres, float headingDegrees = 0f)
    {
        float h = headingDegrees * Axes.Deg2Rad;
        var up = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        Quaternion look = Axes.LookRotation(-Vector3.UnitY, up);
        return new ViewSpec(new Vector3(centre.X, centre.Y + ViewHeight, centre.Z), look, 60f, 1f, ViewHeight * 2f, metres * 0.5f, 1f);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadRenderTexture(texture);
    }
}
