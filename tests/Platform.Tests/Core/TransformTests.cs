/*
 * Fixes the geometry rules that other code relies on: axis directions, Euler conversion, parent
 * and child placement, active state down the hierarchy, and the bounds of the random helpers. The
 * tests that build objects first start a headless host. Vectors are compared through Near, which
 * allows for the rounding of single-precision rotation.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Core;

public sealed class TransformTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Compares by distance, because a 90 degree turn leaves tiny remainders where an exact
    /// comparison wants zero.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_axis_convention_is_left_handed_with_positive_yaw_turning_right()
    {
        Near(Vector3.UnitX, Vector3.Transform(Axes.Forward, Axes.FromEuler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Axes.Forward, Axes.FromEuler(90, 0, 0))); // positive pitch looks down
        Near(Axes.Right, Vector3.Cross(Axes.Up, Axes.Forward));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 90f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(89f, 10f, 0f)]
    public void Euler_angles_round_trip(float pitch, float yaw, float roll)
    {
        Quaternion q = Axes.FromEuler(pitch, yaw, roll);
        Quaternion back = Axes.FromEuler(Axes.ToEuler(q));
        // Compares the rotations rather than the angles, since different Euler triples can name
        // the same rotation.
        Assert.True(Axes.Angle(q, back) < 0.01f, $"{Axes.ToEuler(q)} does not give back ({pitch}, {yaw}, {roll})");
    }

    [Fact]
    public void World_placement_composes_parent_rotation_scale_and_position()
    {
        using HeadlessHost host = Fixture.Host(_ => { });
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Scale comes first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), the yaw
        // of 90 turns it to (2, 0, 0), and the parent's position makes (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        child.Transform.Position = new Vector3(10, 4, 0);
        // The way back: (10, 4, 0) less the parent's position is (0, 4, 0), yaw leaves Y alone,
        // and halving gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        Near(new Vector3(0, 2, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_unless_told_otherwise()
    {
        using HeadlessHost host = Fixture.Host(_ => { });
        var a = new GameObject("A");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(1, 2, 3);

        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.Same(a.Transform, b.Transform.Parent);
        // Roots lists objects without a parent, so gaining one must take b out of it and losing it
        // must put b back.
        Assert.DoesNotContain(b, a.Scene.Roots);

        b.Transform.SetParent(null, keepWorldPlacement: false);
        Assert.Contains(b, a.Scene.Roots);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_the_version_tracks_changes_above()
    {
        using HeadlessHost host = Fixture.Host(_ => { });
        var parent = new GameObject("P");
        var eye = new GameObject("Eye", parent.Transform);
        eye.Transform.LookAt(new Vector3(0, 0, -10));
        Near(-Vector3.UnitZ, eye.Transform.Forward);

        int version = eye.Transform.Version;
        parent.Transform.Position = new Vector3(0, 1, 0);
        // Moving the parent must change the child's version too, or code that caches by version
        // would keep a stale world placement.
        Assert.NotEqual(version, eye.Transform.Version);
    }

    [Fact]
    public void A_disabled_parent_makes_children_inactive_in_the_hierarchy_when_they_join_it()
    {
        using HeadlessHost host = Fixture.Host(_ => { });
        var off = new GameObject("Off");
        off.SetActive(false);
        var on = new GameObject("On");
        on.Transform.SetParent(off.Transform);
        Assert.False(on.ActiveInHierarchy);
        on.Transform.SetParent(null);
        // Joining the switched-off parent did not touch the object's own active flag, so leaving
        // it is enough to make the object active again.
        Assert.True(on.ActiveInHierarchy);
    }

    [Fact]
    public void Random_ranges_exclude_the_upper_integer_and_include_float_bounds()
    {
        // A fixed seed makes the draws repeat from run to run, so the check below that 2, 3 and 4
        // all turn up cannot fail by chance.
        GameRandom.Seed(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = GameRandom.Range(2, 5);
            Assert.InRange(n, 2, 4);
            seen.Add(n);
            Assert.InRange(GameRandom.Range(-1f, 1f), -1f, 1f);
            Assert.True(GameRandom.InsideUnitSphere.LengthSquared() <= 1f);
        }
        Assert.Equal([2, 3, 4], seen.Order());
        // An empty range gives its lower bound instead of throwing.
        Assert.Equal(7, GameRandom.Range(7, 7));
    }
}
