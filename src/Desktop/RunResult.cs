namespace ConcreteCrown.Desktop;

/// <summary>What a run of the window did: its exit code and, for benchmarks, how fast it drew.</summary>
internal sealed record RunResult(int ExitCode, int Frames, double Seconds, long Triangles, long DrawCalls)
{
    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0;
}
