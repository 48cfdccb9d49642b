using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Physics;

/// <summary>
/// Objects leaving play and coming back, as pooled cars and walkers do, allocate nothing once the
/// world has warmed up. Run apart from the other tests: the physics library's island search keeps
/// its queues in statics that worlds stepping on other threads grow too.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class ReenableAllocationTests
{
    /// <summary>How a subject leaves play and comes back.</summary>
    public enum Trip
    {
        /// <summary>Its object switched off and on, as a pooled car or walker is parked and taken out again.</summary>
        Parked,

        /// <summary>The collider alone switched off and on, as a car's bumper is while it stops and drives on.</summary>
        ColliderOff,

        /// <summary>Made with its object switched off, as the stock is, and in play for the first time after the warm-up.</summary>
        FirstOutOfStock,

        /// <summary>Made with its collider switched off, and switched on for the first time after the warm-up.</summary>
        FirstSwitchedOn,
    }

    [Theory]
    [InlineData(ReenableTests.Kind.StaticCollider, Trip.Parked)]
    [InlineData(ReenableTests.Kind.Trigger, Trip.Parked)]
    [InlineData(ReenableTests.Kind.DynamicBody, Trip.Parked)]
    [InlineData(ReenableTests.Kind.KinematicBody, Trip.Parked)]
    [InlineData(ReenableTests.Kind.ColliderOnChildOfBody, Trip.Parked)]
    [InlineData(ReenableTests.Kind.StaticCollider, Trip.ColliderOff)]
    [InlineData(ReenableTests.Kind.Trigger, Trip.ColliderOff)]
    [InlineData(ReenableTests.Kind.DynamicBody, Trip.FirstOutOfStock)]
    [InlineData(ReenableTests.Kind.Trigger, Trip.FirstOutOfStock)]
    [InlineData(ReenableTests.Kind.ColliderOnChildOfBody, Trip.FirstOutOfStock)]
    [InlineData(ReenableTests.Kind.StaticCollider, Trip.FirstSwitchedOn)]
    [InlineData(ReenableTests.Kind.Trigger, Trip.FirstSwitchedOn)]
    public void LeavingPlayAndComingBackAfterTheWarmUpAllocatesNothing(ReenableTests.Kind kind, Trip trip)
    {
        // Two alike: the first makes the trip while the world warms up (its lists and pools grow
        // then), the second makes it under the probe, with the first going round once more.
        GameObject warmRoot = null!, probedRoot = null!;
        BoxCollider warmBox = null!, probedBox = null!;
        var warmAt = new Vector3(-6f, 0f, 0f);
        var probedAt = new Vector3(6f, 0f, 0f);
        // A body that comes out of stock for the first time does so in the air, touching nothing:
        // the physics library grows its own lists of a body's contacts on its first touch, which
        // nothing of ours can make ready beforehand.
        float lift = trip == Trip.FirstOutOfStock && ReenableTests.Falls(kind) ? 5f : 0f;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            PhysicsFixture.Ground();
            (warmRoot, warmBox) = ReenableTests.MakeSubject(kind, warmAt);
            (probedRoot, probedBox) = ReenableTests.MakeSubject(kind, probedAt);
            if (lift > 0f)
            {
                probedRoot.GetComponent<Rigidbody>()!.UseGravity = false;
                probedRoot.Transform.Position += new Vector3(0f, lift, 0f);
            }
            if (trip == Trip.FirstOutOfStock) probedRoot.SetActive(false);
            if (trip == Trip.FirstSwitchedOn) probedBox.Enabled = false;
        });
        host.Step(20);

        void Away(GameObject root, BoxCollider box)
        {
            if (trip is Trip.Parked or Trip.FirstOutOfStock) root.SetActive(false);
            else box.Enabled = false;
        }

        void Back(GameObject root, BoxCollider box, Vector3 to)
        {
            Vector3 from = root.Transform.Position;
            root.Transform.Position = new Vector3(to.X, from.Y, to.Z);
            if (trip is Trip.Parked or Trip.FirstOutOfStock) root.SetActive(true);
            else box.Enabled = true;
        }

        void RoundTrip(GameObject root, BoxCollider box, Vector3 to)
        {
            Away(root, box);
            host.Step(3);
            Back(root, box, to);
            host.Step(20);
        }

        RoundTrip(warmRoot, warmBox, warmAt + new Vector3(0f, 0f, 3f));
        if (trip is Trip.Parked or Trip.ColliderOff) RoundTrip(probedRoot, probedBox, probedAt + new Vector3(0f, 0f, 3f));

        if (trip is Trip.FirstOutOfStock or Trip.FirstSwitchedOn)
        {
            // Made ready while out of play, but meeting nothing meanwhile.
            Assert.False(ReenableTests.Found(probedBox, probedAt + new Vector3(0f, lift, 0f)), "a subject not yet in play is found");
            Assert.False(ReenableTests.Found(probedBox, probedAt + new Vector3(0f, lift, 3f)), "a subject not yet in play is found where it will come");
        }

        // The first one leaves before the second comes: no more in play at once than in the warm-up.
        AllocationProbe probe = AllocationProbe.Attach(host.Engine);
        Away(warmRoot, warmBox);
        host.Step(3);
        if (trip is Trip.Parked or Trip.ColliderOff) RoundTrip(probedRoot, probedBox, probedAt);
        else
        {
            Back(probedRoot, probedBox, probedAt + new Vector3(0f, 0f, 3f));
            host.Step(20);
        }
        Back(warmRoot, warmBox, warmAt);
        host.Step(20);
        probe.Detach();

        Assert.True(probe.TotalBytes == 0, probe.Report());
        // And it did come back, where it was put.
        Vector3 probedNow = trip is Trip.Parked or Trip.ColliderOff ? probedAt : probedAt + new Vector3(0f, 0f, 3f);
        Assert.True(ReenableTests.Found(probedBox, probedNow + new Vector3(0f, lift, 0f)), $"the probed subject is not found at {probedNow}");
        Assert.True(ReenableTests.Found(warmBox, warmAt), $"the warmed-up subject is not found at {warmAt}");
    }
}
