using System.Diagnostics;

namespace ConcreteCrown.Desktop.Tests;

/// <summary>The mid-frame hand-overs to a software driver: sliced by triangles, at a size the frame times choose.</summary>
public sealed class FlushSlicerTests
{
    [Fact]
    public void A_slice_is_handed_over_once_its_triangles_are_sent_and_a_frame_starts_a_new_one()
    {
        int flushes = 0;
        var slicer = new FlushSlicer(() => flushes++) { Adapting = false };
        int size = slicer.SliceTriangles;
        slicer.FrameStarted(0);
        for (int i = 0; i < 10; i++) slicer.Drew(size / 4);
        Assert.Equal(2, flushes);
        // What was sent before a new frame does not count towards its first slice.
        slicer.FrameStarted(1);
        slicer.Drew(size - 1);
        Assert.Equal(2, flushes);
        slicer.Drew(1);
        Assert.Equal(3, flushes);
    }

    // Frame times against slice size, fastest at the given size; the slicer ends up using it most of the time.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_slice_size_settles_on_the_fastest_and_follows_it_when_the_machine_changes(int fastest)
    {
        var slicer = new FlushSlicer(() => { });
        long now = 0;
        int Run(int best, int windows)
        {
            var used = new int[FlushSlicer.Sizes.Length];
            for (int f = 0; f < windows * FlushSlicer.WindowFrames; f++)
            {
                slicer.FrameStarted(now);
                int at = Array.IndexOf(FlushSlicer.Sizes, slicer.SliceTriangles);
                used[at]++;
                // 20 ms at the best size, 3 ms more for each step away from it.
                now += Stopwatch.Frequency * (20 + 3 * Math.Abs(at - best)) / 1000;
            }
            return Array.IndexOf(used, used.Max());
        }

        Assert.Equal(fastest, Run(fastest, 80));
        // A loaded machine makes the other end fastest; the slicer moves there.
        int other = fastest < 3 ? FlushSlicer.Sizes.Length - 1 : 0;
        Run(other, 80);
        Assert.Equal(other, Run(other, 40));
    }
}
