/*
 * Checks that dynamic boxes come to rest under gravity and stay there, alone or stacked. Both
 * tests build their scene in PhysicsFixture.Load, advance the host and compare positions and
 * velocities with ranges worked out for boxes 1 m high.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Physics;

public sealed class RestingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void StackSettlesAndStaysPutForTenSeconds(int height)
    {
        var boxes = new List<Rigidbody>();
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            PhysicsFixture.Ground();
            // Each box starts 1 mm above the one below, so the stack closes small gaps instead of
            // starting with overlaps.
            for (int i = 0; i < height; i++) boxes.Add(PhysicsFixture.DynamicBox($"Box {i}", new Vector3(0f, 0.5f + i * 1.001f, 0f)));
        });

        host.RunFor(2f);
        Vector3[] settled = boxes.Select(b => b.Transform.Position).ToArray();
        host.RunFor(10f);

        for (int i = 0; i < height; i++)
        {
            Vector3 now = boxes[i].Transform.Position;
            Assert.True(Vector3.Distance(now, settled[i]) < 0.005f, $"box {i} drifted from {settled[i]} to {now}");
            // The allowed sinking grows by 0.03 m per level, as each box adds its own: for i = 4
            // the range is 4.35 to 4.51.
            Assert.InRange(now.Y, 0.5f + i - 0.03f * (i + 1), 0.5f + i + 0.01f);
            Assert.InRange(MathF.Abs(now.X) + MathF.Abs(now.Z), 0f, 0.02f);
            Assert.True(boxes[i].Velocity.Length() < 0.05f, $"box {i} still moves at {boxes[i].Velocity}");
        }
        Assert.True(boxes[^1].IsSleeping, "a resting stack should fall asleep");
    }

    [Fact]
    public void FallingBoxLandsOnGroundWithGravity()
    {
        Rigidbody box = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            PhysicsFixture.Ground();
            box = PhysicsFixture.DynamicBox("Box", new Vector3(0f, 5f, 0f));
        });

        host.Step(10);
        // Free fall for about 0.2 s: some 0.2 m down and 2 m/s. The drawn placement trails the simulated one by up to a step.
        Assert.InRange(box.Position.Y, 4.75f, 4.85f);
        Assert.InRange(box.Velocity.Y, -2.1f, -1.7f);
        // While falling, the trailing drawn placement is the higher one, so the simulated height
        // serves as the lower bound.
        Assert.InRange(box.Transform.Position.Y, box.Position.Y, 4.9f);

        host.RunFor(3f);
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.51f);
    }
}
