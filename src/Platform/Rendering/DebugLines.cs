using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// The debug view: coloured line segments that behaviours add during the frame while it is
/// <see cref="Enabled"/> (paths, probes), drawn over the world and cleared at the start of the
/// next frame. Off, it costs nothing.
/// </summary>
public sealed class DebugLines : IEngineSystem
{
    private Line[] lines = new Line[256];
    private int count;

    public static DebugLines Of(Engine engine) => engine.GetOrAddSystem(static () => new DebugLines());

    public bool Enabled { get; set; }

    public ReadOnlySpan<Line> Lines => new(lines, 0, count);

    public void Add(Vector3 from, Vector3 to, Color color)
    {
        if (!Enabled) return;
        // Grows while the busiest view first appears, then stays.
        if (count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[count++] = new Line(from, to, color);
    }

    void IEngineSystem.BeginFrame() => count = 0;

    void IEngineSystem.SceneUnloaded(Scene scene) => count = 0;

    public readonly record struct Line(Vector3 From, Vector3 To, Color Color);
}
