using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop.UI;

/// <summary>
/// A frame's interface as quads, each with its GPU texture and scissor rectangle, gathered into
/// as few draws as the picture allows. A run of quads may move back to join an earlier draw of
/// the same texture and clip only when it overlaps nothing drawn in between, so every pixel is
/// blended in the same order as before and comes out the same. Reused frame after frame.
/// </summary>
internal sealed class UiBatch
{
    // How far back a run looks for a draw to join: a frame's interface has a few dozen.
    private const int LookBack = 64;

    private UiVertex[] vertices = new UiVertex[2048];
    private Rect[] boxes = new Rect[512];
    private Run[] runs = new Run[256];
    private Draw[] draws = new Draw[128];
    private int vertexCount;
    private int runCount;
    private int drawCount;

    /// <summary>Quads in one texture and clip, in the order they were added.</summary>
    public struct Run
    {
        public uint Texture;
        public bool Clipped;
        public Rect Clip;
        public int FirstVertex;
        public int VertexCount;
        public Rect Bounds;

        /// <summary>The next run drawn in the same draw, or -1.</summary>
        public int Next;
    }

    /// <summary>One draw: the runs it is made of, first to last.</summary>
    public struct Draw
    {
        public uint Texture;
        public bool Clipped;
        public Rect Clip;
        public Rect Bounds;
        public int FirstRun;
        public int LastRun;
        public int Quads;
    }

    public int QuadCount => vertexCount / 4;

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<Run> Runs => runs.AsSpan(0, runCount);

    /// <summary>The draws as of the last <see cref="Gather"/>.</summary>
    public ReadOnlySpan<Draw> Draws => draws.AsSpan(0, drawCount);

    public void Clear()
    {
        vertexCount = 0;
        runCount = 0;
        drawCount = 0;
    }

    /// <summary>Adds a quad, corners in order round it; one that lies wholly outside its clip or the screen, or is fully transparent, is left out.</summary>
    public void Add(uint texture, bool clipped, Rect clip, Rect screen, in UiVertex a, in UiVertex b, in UiVertex c, in UiVertex d)
    {
        if (a.Color.AByte == 0 && b.Color.AByte == 0 && c.Color.AByte == 0 && d.Color.AByte == 0) return;
        float x0 = MathF.Min(MathF.Min(a.Position.X, b.Position.X), MathF.Min(c.Position.X, d.Position.X));
        float x1 = MathF.Max(MathF.Max(a.Position.X, b.Position.X), MathF.Max(c.Position.X, d.Position.X));
        float y0 = MathF.Min(MathF.Min(a.Position.Y, b.Position.Y), MathF.Min(c.Position.Y, d.Position.Y));
        float y1 = MathF.Max(MathF.Max(a.Position.Y, b.Position.Y), MathF.Max(c.Position.Y, d.Position.Y));
        // Quads that only touch share no pixel: an edge's pixels belong to one side of it.
        var bounds = new Rect(x0, y0, x1 - x0, y1 - y0);
        if (!Overlaps(bounds, screen) || (clipped && !Overlaps(bounds, clip))) return;
        if (runCount == 0 || !Continues(ref runs[runCount - 1], texture, clipped, clip))
        {
            if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
            runs[runCount++] = new Run { Texture = texture, Clipped = clipped, Clip = clip, FirstVertex = vertexCount, Bounds = bounds, Next = -1 };
        }
        else
        {
            ref Run last = ref runs[runCount - 1];
            last.Bounds = Union(last.Bounds, bounds);
        }
        if (vertexCount + 4 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        if (vertexCount / 4 == boxes.Length) Array.Resize(ref boxes, boxes.Length * 2);
        boxes[vertexCount / 4] = clipped ? Cut(bounds, clip) : bounds;
        vertices[vertexCount++] = a;
        vertices[vertexCount++] = b;
        vertices[vertexCount++] = c;
        vertices[vertexCount++] = d;
        runs[runCount - 1].VertexCount += 4;
    }

    /// <summary>Groups the runs into draws: each joins the latest draw of its texture and clip that nothing drawn since overlaps.</summary>
    public void Gather()
    {
        drawCount = 0;
        for (int r = 0; r < runCount; r++)
        {
            ref Run run = ref runs[r];
            int joined = -1;
            for (int d = drawCount - 1; d >= 0 && d >= drawCount - LookBack; d--)
            {
                ref Draw draw = ref draws[d];
                if (draw.Texture == run.Texture && draw.Clipped == run.Clipped && (!run.Clipped || draw.Clip == run.Clip))
                {
                    joined = d;
                    break;
                }
                if (Overlaps(ref run, ref draw)) break;
            }
            if (joined >= 0)
            {
                ref Draw draw = ref draws[joined];
                runs[draw.LastRun].Next = r;
                draw.LastRun = r;
                draw.Bounds = Union(draw.Bounds, run.Bounds);
                draw.Quads += run.VertexCount / 4;
                continue;
            }
            if (drawCount == draws.Length) Array.Resize(ref draws, draws.Length * 2);
            draws[drawCount++] = new Draw
            {
                Texture = run.Texture,
                Clipped = run.Clipped,
                Clip = run.Clip,
                Bounds = run.Bounds,
                FirstRun = r,
                LastRun = r,
                Quads = run.VertexCount / 4,
            };
        }
    }

    private static bool Continues(ref Run run, uint texture, bool clipped, Rect clip) =>
        run.Texture == texture && run.Clipped == clipped && (!clipped || run.Clip == clip);

    /// <summary>Whether any quad of the run can touch a pixel that one of the draw's quads does (boxes cut to their scissor rectangles).</summary>
    private bool Overlaps(ref Run run, ref Draw draw)
    {
        if (!Overlaps(run.Clipped ? Cut(run.Bounds, run.Clip) : run.Bounds, draw.Clipped ? Cut(draw.Bounds, draw.Clip) : draw.Bounds)) return false;
        int first = run.FirstVertex / 4, end = first + run.VertexCount / 4;
        for (int o = draw.FirstRun; o >= 0; o = runs[o].Next)
        {
            ref Run other = ref runs[o];
            int otherFirst = other.FirstVertex / 4, otherEnd = otherFirst + other.VertexCount / 4;
            for (int q = first; q < end; q++)
            {
                for (int p = otherFirst; p < otherEnd; p++)
                {
                    if (Overlaps(boxes[q], boxes[p])) return true;
                }
            }
        }
        return false;
    }

    private static Rect Cut(Rect bounds, Rect clip)
    {
        float x0 = MathF.Max(bounds.X, clip.X), y0 = MathF.Max(bounds.Y, clip.Y);
        float x1 = MathF.Min(bounds.XMax, clip.XMax), y1 = MathF.Min(bounds.YMax, clip.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }
}
