/*
 * Checks that FullScreen.Of gives the same object for an engine without allocating, and that F11
 * turns full screen on.
 */
using ConcreteCrown.Game.Frontend;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.FrontEnd;

public sealed class FullScreenTests
{
    [Fact]
    public void Asked_for_every_frame_as_the_window_does_it_makes_no_garbage_and_F11_still_flips_it()
    {
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Empty", 0, _ => { }));
        host.LoadScene("Empty");
        // The first call and two frames come before the measurement, so creating the object is not
        // counted among the hundred calls that must allocate nothing.
        FullScreen first = FullScreen.Of(host.Engine);
        host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool on = false;
        for (int i = 0; i < 100; i++) on |= FullScreen.Of(host.Engine).On;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(on);
        Assert.Same(first, FullScreen.Of(host.Engine));
        host.TapKey(Key.F11);
        host.Step(2);
        Assert.True(FullScreen.Of(host.Engine).On);
    }
}
