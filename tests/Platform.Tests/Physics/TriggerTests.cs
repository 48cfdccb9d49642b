/*
 * Runs physics scenes without a display and checks which trigger messages arrive, in what order
 * and on which side. Each test builds its scene inside the callback given to PhysicsFixture.Load,
 * putting a PhysicsRecorder on the objects whose messages matter, then steps the host and compares
 * the recorder's folded journal with an expected list. Folding turns a run of equal entries into
 * one entry ending in a star, so the lists fix the order while separate counts check how many
 * stays there were. Changes made between steps, such as disabling, destroying or moving something,
 * show up in the steps that follow.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// The ways an object can pass through the zone. Every kind must give the same messages, so a
    /// new one needs both an InlineData row and a scene that the switch in the test builds for it.
    /// </summary>
    public enum MoverKind
    {
        KinematicCapsuleMovedByPlacement,
        KinematicCapsuleQueriedAfterEachMove,
        DynamicSphere,
        StaticColliderMovedByPlacement,
        TriggerOnKinematicBodyThroughStaticBox,
    }

    /// <summary>Moves its object by placement at a steady speed, once per frame; asks a query after each move when told to, as a camera looking on does.</summary>
    private sealed class Walker : Behaviour
    {
        public Vector3 Velocity;
        public bool Query;

        protected override void Update()
        {
            // Writes the position directly, so the physics world has to find the overlap from
            // where the object now is, not from a velocity of its own.
            Transform.Position += Velocity * Time.DeltaTime;
            // The hit is thrown away: what matters is that a query falls between the move and the
            // next physics step, and that the messages stay the same in spite of it.
            if (Query) ConcreteCrown.Platform.Physics.Physics.Raycast(Transform.Position + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out _, 5f);
        }
    }

    [Theory]
    [InlineData(MoverKind.KinematicCapsuleMovedByPlacement)]
    [InlineData(MoverKind.KinematicCapsuleQueriedAfterEachMove)]
    [InlineData(MoverKind.DynamicSphere)]
    [InlineData(MoverKind.StaticColliderMovedByPlacement)]
    [InlineData(MoverKind.TriggerOnKinematicBodyThroughStaticBox)]
    public void PassingThroughGivesEnterStayExitOnBothSides(MoverKind kind)
    {
        // Filled in by the scene callback, which has to run before the journals are read below.
        PhysicsRecorder zone = null!, mover = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            BoxCollider point = PhysicsFixture.StaticBox("Point", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
            // In the last kind the roles swap: the box is solid and the capsule is the trigger.
            // Both sides must still hear the same messages.
            point.IsTrigger = kind != MoverKind.TriggerOnKinematicBodyThroughStaticBox;
            zone = point.GameObject.AddComponent<PhysicsRecorder>();

            // Four seconds at 3 m/s carry the mover from x = -5 to x = 7. It touches the box at x
            // = -1.4 after 1.2 s and leaves it at x = 1.4 after about 2.1 s, so enter and exit
            // both fall well inside the run.
            var start = new Vector3(-5f, 1f, 0f);
            GameObject go;
            switch (kind)
            {
                case MoverKind.DynamicSphere:
                    Rigidbody ball = PhysicsFixture.DynamicSphere("Player", start, 0.4f);
                    // Without gravity the ball keeps its height of 1 and crosses the middle of the
                    // box instead of falling below it.
                    ball.UseGravity = false;
                    ball.Velocity = new Vector3(3f, 0f, 0f);
                    go = ball.GameObject;
                    break;
                case MoverKind.StaticColliderMovedByPlacement:
                    go = PhysicsFixture.StaticBox("Player", start, new Vector3(0.8f, 1.8f, 0.8f)).GameObject;
                    go.AddComponent<Walker>().Velocity = new Vector3(3f, 0f, 0f);
                    break;
                // Takes the three kinematic capsule kinds, which differ only in whether the
                // capsule is the trigger and whether the walker sends a query after each move.
                default:
                    Rigidbody capsule = PhysicsFixture.KinematicCapsule("Player", start);
                    if (kind == MoverKind.TriggerOnKinematicBodyThroughStaticBox) capsule.GetComponent<CapsuleCollider>()!.IsTrigger = true;
                    go = capsule.GameObject;
                    Walker walker = go.AddComponent<Walker>();
                    walker.Velocity = new Vector3(3f, 0f, 0f);
                    walker.Query = kind == MoverKind.KinematicCapsuleQueriedAfterEachMove;
                    break;
            }
            mover = go.AddComponent<PhysicsRecorder>();
        });

        host.RunFor(4f);

        Assert.Equal(["TriggerEnter:Player", "TriggerStay:Player*", "TriggerExit:Player"], zone.Folded());
        Assert.Equal(["TriggerEnter:Point", "TriggerStay:Point*", "TriggerExit:Point"], mover.Folded());
        // About 2.8 m of overlap (a 2 m box, 0.4 m of mover on each side) at 3 m/s: some 46 steps.
        int stays = zone.Journal.Count(e => e.StartsWith("TriggerStay", StringComparison.Ordinal));
        Assert.InRange(stays, 42, 50);
    }

    /// <summary>
    /// The ways an overlap can end without anything moving apart. They differ in whether the
    /// recorder on the affected object outlives the change, which decides whose journal can be
    /// checked.
    /// </summary>
    public enum Ending
    {
        DisableTriggerCollider,
        DisableOtherCollider,
        DeactivateOtherObject,
        DestroyOtherObject,
        DestroyOtherCollider,
        DestroyTriggerObject,
    }

    [Theory]
    [InlineData(Ending.DisableTriggerCollider)]
    [InlineData(Ending.DisableOtherCollider)]
    [InlineData(Ending.DeactivateOtherObject)]
    [InlineData(Ending.DestroyOtherObject)]
    [InlineData(Ending.DestroyOtherCollider)]
    [InlineData(Ending.DestroyTriggerObject)]
    public void LeavingTheSimulationSendsExitOnceToTheSideThatRemains(Ending ending)
    {
        BoxCollider point = null!;
        Rigidbody player = null!;
        PhysicsRecorder zone = null!, walker = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            point = PhysicsFixture.StaticBox("Point", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
            point.IsTrigger = true;
            zone = point.GameObject.AddComponent<PhysicsRecorder>();
            player = PhysicsFixture.KinematicCapsule("Player", new Vector3(0f, 1f, 0f));
            walker = player.GameObject.AddComponent<PhysicsRecorder>();
        });
        // The capsule starts inside the box, so the first step gives the enter and the other four
        // give stays.
        host.Step(5);
        Assert.Equal(["TriggerEnter:Player", "TriggerStay:Player*"], zone.Folded());

        switch (ending)
        {
            case Ending.DisableTriggerCollider: point.Enabled = false; break;
            case Ending.DisableOtherCollider: player.GetComponent<CapsuleCollider>()!.Enabled = false; break;
            case Ending.DeactivateOtherObject: player.GameObject.SetActive(false); break;
            case Ending.DestroyOtherObject: EngineObject.Destroy(player.GameObject); break;
            case Ending.DestroyOtherCollider: EngineObject.Destroy(player.GetComponent<CapsuleCollider>()); break;
            case Ending.DestroyTriggerObject: EngineObject.Destroy(point.GameObject); break;
        }
        // More steps than the exit needs, so that a second exit or a late stay would show up in
        // the journal.
        host.Step(10);

        // The zone's recorder sits on the trigger's own object, so it is lost only when that
        // object is destroyed. Disabling just the collider leaves it there to hear the exit.
        bool triggerSideRemains = ending is not Ending.DestroyTriggerObject;
        // The player's recorder outlives the loss of its collider, but not its object being
        // deactivated or destroyed. In each ending at least one of the two flags is true, so no
        // case passes unchecked.
        bool otherSideRemains = ending is Ending.DisableTriggerCollider or Ending.DisableOtherCollider or Ending.DestroyOtherCollider or Ending.DestroyTriggerObject;
        if (triggerSideRemains) Assert.Equal(["TriggerEnter:Player", "TriggerStay:Player*", "TriggerExit:Player"], zone.Folded());
        if (otherSideRemains) Assert.Equal(["TriggerEnter:Point", "TriggerStay:Point*", "TriggerExit:Point"], walker.Folded());
    }

    [Fact]
    public void ReenablingStartsAFreshOverlap()
    {
        BoxCollider point = null!;
        PhysicsRecorder zone = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            point = PhysicsFixture.StaticBox("Point", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
            point.IsTrigger = true;
            zone = point.GameObject.AddComponent<PhysicsRecorder>();
            PhysicsFixture.KinematicCapsule("Player", new Vector3(0.5f, 1f, 0f));
        });
        host.Step(3);
        // The capsule stays where it is throughout. The exit must come from the disabling alone,
        // and the second enter shows that the earlier overlap was forgotten.
        point.Enabled = false;
        host.Step(3);
        point.Enabled = true;
        host.Step(3);

        Assert.Equal(["TriggerEnter:Player", "TriggerStay:Player*", "TriggerExit:Player", "TriggerEnter:Player", "TriggerStay:Player*"], zone.Folded());
    }

    [Fact]
    public void StillSceneryInsideATriggerStaysUntilItChanges()
    {
        PhysicsRecorder zone = null!;
        BoxCollider bench = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            BoxCollider point = PhysicsFixture.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
            point.IsTrigger = true;
            zone = point.GameObject.AddComponent<PhysicsRecorder>();
            bench = PhysicsFixture.StaticBox("Bench", new Vector3(1f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        });
        host.Step(30);
        Assert.Equal(["TriggerEnter:Bench", "TriggerStay:Bench*"], zone.Folded());
        // Of the 30 steps the first gives the enter and the other 29 a stay each, even though
        // neither collider has a body or moves.
        Assert.Equal(29, zone.Journal.Count(e => e == "TriggerStay:Bench"));

        // New scenery is noticed, scenery taken away is missed, scenery that starts moving is followed.
        PhysicsFixture.StaticBox("Bin", new Vector3(-1f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f));
        host.Step(2);
        bench.Enabled = false;
        host.Step(2);
        // Starts at z = 10 while the zone ends at z = 2, so these two steps add only stays for the
        // bin. The walker enters once it is placed at the centre.
        Rigidbody walker = PhysicsFixture.KinematicCapsule("Walker", new Vector3(0f, 1f, 10f));
        host.Step(2);
        walker.Transform.Position = new Vector3(0f, 1f, 0f);
        host.Step(2);
        GameObject.Find("Bin")!.Transform.Position = new Vector3(-10f, 0.5f, 0f);
        host.Step(2);

        // Each pair of steps can be traced here. After the bin appears, one step gives a bench
        // stay and the bin's enter, and the next a stay for each. Disabling the bench gives its
        // exit and then bin stays, which fold together with those of the two steps while the
        // walker is far off. The walker's arrival repeats the bin's pattern, and moving the bin
        // away gives its exit before the last walker stays.
        Assert.Equal(
            ["TriggerEnter:Bench", "TriggerStay:Bench*", "TriggerEnter:Bin", "TriggerStay:Bench", "TriggerStay:Bin", "TriggerExit:Bench", "TriggerStay:Bin*",
             "TriggerEnter:Walker", "TriggerStay:Bin", "TriggerStay:Walker", "TriggerExit:Bin", "TriggerStay:Walker*"],
            zone.Folded());
    }

    [Fact]
    public void IgnoredLayersAndDisabledBehavioursHearNothing()
    {
        PhysicsRecorder zone = null!, quiet = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            BoxCollider point = PhysicsFixture.StaticBox("Point", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), layer: 9);
            point.IsTrigger = true;
            zone = point.GameObject.AddComponent<PhysicsRecorder>();
            quiet = point.GameObject.AddComponent<PhysicsRecorder>();
            quiet.Enabled = false;
            // Ghost and player both stand inside the zone and differ in layer, so the player's
            // messages prove that the zone works while the ghost is ignored.
            Rigidbody ghost = PhysicsFixture.KinematicCapsule("Ghost", new Vector3(0f, 1f, 0f));
            ghost.GameObject.Layer = 10;
            PhysicsFixture.KinematicCapsule("Player", new Vector3(0.5f, 1f, 0f));
            ConcreteCrown.Platform.Physics.Physics.IgnoreLayerCollision(9, 10);
        });
        host.Step(3);

        Assert.Equal(["TriggerEnter:Player", "TriggerStay:Player*"], zone.Folded());
        Assert.Empty(quiet.Journal);
        // Set as (9, 10) and asked as (10, 9): the ignored pair holds in either order.
        Assert.True(ConcreteCrown.Platform.Physics.Physics.GetIgnoreLayerCollision(10, 9));
    }
}
