/*
 * Fixes the order in which the engine calls behaviours from creation to destruction, and how
 * activation, templates and the game clock affect it. Most tests pass a scene builder to
 * Fixture.Host and attach Recorders, which write entries such as "A.Awake" to a shared journal.
 * The journal is then compared as a whole, so a missing, extra or misplaced call fails. It is
 * usually cleared between phases, and where it is not, the expected list repeats the earlier
 * entries. AwakeProbe and Thrower at the end cover what a journal entry cannot show.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void Scene_objects_are_created_in_builder_order_after_the_whole_scene_is_wired()
    {
        var journal = new List<string>();
        Recorder? second = null;
        int? fieldSeenInAwake = null;
        using HeadlessHost host = Fixture.Host(_ =>
        {
            var a = new GameObject("A");
            Fixture.Add(a, journal, "A");
            var b = new GameObject("B");
            second = Fixture.Add(b, journal, "B");
            var probe = b.AddComponent<AwakeProbe>();
            probe.Value = 7; // set after AddComponent, as a builder does
            probe.Seen = v => fieldSeenInAwake = v;
        });

        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], journal);
        // Had Awake run inside AddComponent, Seen would still have been unset and this would be
        // null, not 7.
        Assert.Equal(7, fieldSeenInAwake);

        host.Step();
        // Start waits for the first stepped frame. The journal was not cleared, so the creation
        // entries come first.
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start"], journal);
    }

    [Fact]
    public void A_frame_runs_fixed_steps_then_frame_then_late_steps()
    {
        var journal = new List<string>();
        using HeadlessHost host = Fixture.Host(_ => Fixture.Add(new GameObject("A"), journal, "A", frames: true, fixedSteps: true));
        // Drops the Awake and OnEnable entries written while the scene loaded.
        journal.Clear();

        // 0.05 s holds two physics steps of 0.02 s, with 0.01 s carried over.
        host.Step(1, 0.05f);
        Assert.Equal(["A.Start", "A.FixedUpdate", "A.FixedUpdate", "A.Update", "A.LateUpdate"], journal);

        journal.Clear();
        host.Step(1, 0.01f); // the carried 0.01 s completes a third step
        Assert.Equal(["A.FixedUpdate", "A.Update", "A.LateUpdate"], journal);

        journal.Clear();
        // The previous frame used up the carried time, and 0.005 s is less than one 0.02 s step,
        // so no physics runs at all.
        host.Step(1, 0.005f);
        Assert.Equal(["A.Update", "A.LateUpdate"], journal);
    }

    [Fact]
    public void A_stall_runs_a_bounded_number_of_physics_steps()
    {
        var journal = new List<string>();
        using HeadlessHost host = Fixture.Host(_ => Fixture.Add(new GameObject("A"), journal, "A", fixedSteps: true));
        // An ordinary frame of exactly one physics step gets Start out of the way and leaves no
        // time carried over, which would otherwise add to the count below.
        host.Step(1, 0.02f);
        journal.Clear();

        host.Step(1, 10f);
        int steps = journal.Count(e => e == "A.FixedUpdate");
        // The frame counts as the longest frame allowed, not ten seconds.
        Assert.Equal((int)(host.Engine.Time.MaximumDeltaTime / host.Engine.Time.FixedDeltaTime), steps);
    }

    [Fact]
    public void A_spawned_copy_is_created_after_it_is_placed_and_starts_next_frame()
    {
        var journal = new List<string>();
        Vector3? positionInAwake = null;
        // The builder runs for a spawned copy, so the journal stays empty until Spawn is called.
        var template = new Template("Crate", root =>
        {
            Fixture.Add(root, journal, "Root");
            var child = new GameObject("Lid", root.Transform);
            Fixture.Add(child, journal, "Lid");
            root.AddComponent<AwakeProbe>().SeenPosition = p => positionInAwake = p;
        });
        using HeadlessHost host = Fixture.Host(_ => { });
        host.Step();

        GameObject copy = template.Spawn(new Vector3(3, 0, 4), Quaternion.Identity);
        // Creation is complete when Spawn returns, without a frame in between.
        Assert.Equal(["Root.Awake", "Root.OnEnable", "Lid.Awake", "Lid.OnEnable"], journal);
        // If placement came after Awake, the probe would have seen the template's own position and
        // not (3, 0, 4).
        Assert.Equal(new Vector3(3, 0, 4), positionInAwake);
        Assert.Equal("Crate", copy.Name);

        host.Step();
        // Skips the four creation entries already checked.
        Assert.Equal(["Root.Start", "Lid.Start"], journal.Skip(4));
    }

    [Fact]
    public void Spawning_under_a_parent_keeps_the_template_local_placement_when_asked()
    {
        var template = new Template("Marker", root => root.Transform.LocalPosition = new Vector3(0, 2, 0));
        using HeadlessHost host = Fixture.Host(_ => { });
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        // Kept as a local offset, (0, 2, 0) under a parent at X 10 lands at (10, 2, 0). Without
        // that, (0, 2, 0) stays the world position, although the copy still gets the parent.
        GameObject kept = template.Spawn(parent.Transform, keepLocalPlacement: true);
        GameObject world = template.Spawn(parent.Transform, keepLocalPlacement: false);

        Assert.Equal(new Vector3(10, 2, 0), kept.Transform.Position);
        Assert.Equal(new Vector3(0, 2, 0), world.Transform.Position);
        Assert.Same(parent.Transform, world.Transform.Parent);
    }

    [Fact]
    public void Deactivating_a_parent_cascades_and_reactivating_restores_only_what_was_active()
    {
        var journal = new List<string>();
        GameObject? parent = null, child = null, offChild = null;
        using HeadlessHost host = Fixture.Host(_ =>
        {
            parent = new GameObject("P");
            child = new GameObject("C", parent.Transform);
            offChild = new GameObject("Off", parent.Transform);
            Fixture.Add(parent, journal, "P", frames: true);
            Fixture.Add(child, journal, "C", frames: true);
            Fixture.Add(offChild, journal, "Off", frames: true);
            // Switched off while the scene is still being built, so its behaviour is not even
            // woken.
            offChild.SetActive(false);
        });
        Assert.DoesNotContain("Off.Awake", journal);
        host.Step();
        journal.Clear();

        parent!.SetActive(false);
        // The child's own flag stays true; only the state it inherits from the parent changes.
        // That difference is what lets reactivation restore it.
        Assert.False(child!.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // Going down, children are told before their parent; coming back up, the parent is told
        // first.
        Assert.Equal(["C.OnDisable", "P.OnDisable"], journal);

        journal.Clear();
        host.Step();
        Assert.Empty(journal); // nothing below an inactive parent is stepped

        parent.SetActive(true);
        Assert.Equal(["P.OnEnable", "C.OnEnable"], journal);
        // This object was off by its own flag, so the parent's return does not wake it.
        Assert.False(offChild!.ActiveInHierarchy);

        journal.Clear();
        offChild.SetActive(true); // created on its first activation, started on the next frame
        Assert.Equal(["Off.Awake", "Off.OnEnable"], journal);
        host.Step(1, 0.01f);
        // The new object gets Start before any Update of this frame, and every Update comes before
        // the first LateUpdate.
        Assert.Equal(["Off.Awake", "Off.OnEnable", "Off.Start", "P.Update", "C.Update", "Off.Update", "P.LateUpdate", "C.LateUpdate", "Off.LateUpdate"], journal);
    }

    [Fact]
    public void A_disabled_behaviour_is_not_stepped_and_starts_only_once_enabled()
    {
        var journal = new List<string>();
        Recorder? r = null;
        using HeadlessHost host = Fixture.Host(_ =>
        {
            r = Fixture.Add(new GameObject("A"), journal, "A", frames: true);
            r.Enabled = false;
        });
        host.Step(1, 0.01f);
        // Disabling the behaviour holds back OnEnable and Start but not Awake, since its object is
        // active.
        Assert.Equal(["A.Awake"], journal);

        r!.Enabled = true;
        host.Step(1, 0.01f);
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], journal);
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_and_the_object_then_reads_as_missing()
    {
        var journal = new List<string>();
        GameObject? target = null;
        using HeadlessHost host = Fixture.Host(_ =>
        {
            target = new GameObject("T");
            Fixture.Add(target, journal, "T", frames: true);
            Fixture.Add(new GameObject("Child", target.Transform), journal, "Child");
        });
        host.Step(1, 0.01f);
        journal.Clear();

        EngineObject.Destroy(target);
        Assert.True(target != null); // still here until the frame ends
        // Update and EndFrame are called separately, in place of Step, to show that a marked
        // object still gets its last frame before removal.
        host.Engine.Update(0.01f);
        Assert.Contains("T.Update", journal);
        host.Engine.EndFrame();

        // Both objects are disabled before either is destroyed, and in each round the child goes
        // before its parent.
        Assert.Equal(["T.Update", "T.LateUpdate", "Child.OnDisable", "T.OnDisable", "Child.OnDestroy", "T.OnDestroy"], journal);
        // The reference still points to an object; the comparison with null is what reports it as
        // gone, which is why IsDestroyed can still be read from it.
        Assert.True(target == null);
        Assert.True(target!.IsDestroyed);
        Assert.Null(GameObject.Find("T"));

        journal.Clear();
        host.Step(3);
        Assert.Empty(journal);
    }

    [Fact]
    public void Delayed_destruction_waits_on_the_game_clock()
    {
        GameObject? target = null;
        using HeadlessHost host = Fixture.Host(_ => target = new GameObject("T"));
        EngineObject.Destroy(target, 1f);

        // Leaves 0.1 s of the delay. The paused five seconds add nothing, and the last 0.2 s bring
        // the game clock to 1.1 s, past the mark.
        host.RunFor(0.9f, 0.1f);
        Assert.False(target!.IsDestroyed);

        host.Engine.Time.TimeScale = 0f;
        host.RunFor(5f, 0.1f);
        Assert.False(target.IsDestroyed); // paused: the game clock does not move

        host.Engine.Time.TimeScale = 1f;
        host.RunFor(0.2f, 0.1f);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var journal = new List<string>();
        GameObject? go = null;
        Recorder? r = null;
        using HeadlessHost host = Fixture.Host(_ =>
        {
            go = new GameObject("G");
            r = Fixture.Add(go, journal, "R");
        });
        EngineObject.Destroy(r);
        host.Step();
        Assert.True(r == null);
        Assert.False(go!.IsDestroyed);
        Assert.Null(go.GetComponent<Recorder>());
        // The component was destroyed before its first frame, yet Start still runs, because
        // removal waits for the end of that frame.
        Assert.Equal(["R.Awake", "R.OnEnable", "R.Start", "R.OnDisable", "R.OnDestroy"], journal);
    }

    [Fact]
    public void A_throwing_behaviour_is_reported_with_its_object_and_the_frame_goes_on()
    {
        var lines = new List<string>();
        // The sink is shared by the whole process, so it is put back in the finally block even
        // when an assertion fails. Otherwise later log lines would go to this test's list.
        Action<string> oldSink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            var journal = new List<string>();
            using HeadlessHost host = Fixture.Host(_ =>
            {
                new GameObject("Faulty").AddComponent<Thrower>();
                // Added after the faulty object, so its Update in the journal shows that the
                // exception did not cut the frame short.
                Fixture.Add(new GameObject("After"), journal, "After", frames: true);
            });
            host.Step(1, 0.01f);

            Assert.Contains("After.Update", journal);
            Assert.Contains(lines, l => l.Contains("'Faulty'") && l.Contains("Thrower") && l.Contains("broken on purpose"));
        }
        finally
        {
            Log.Sink = oldSink;
        }
    }

    [Fact]
    public void Finding_objects_and_components_skips_inactive_ones_unless_asked()
    {
        using HeadlessHost host = Fixture.Host(_ =>
        {
            var holder = new GameObject("Holder");
            var hidden = new GameObject("Hidden", holder.Transform);
            hidden.AddComponent<Thrower>().Enabled = false;
            hidden.Tag = "Secret";
            hidden.SetActive(false);
        });
        // The lone Thrower sits on an inactive object and is therefore passed over, as is the tag
        // search below, while Transform.Find still reaches an inactive child.
        Assert.Null(GameObject.FindObjectOfType<Thrower>());
        Assert.NotNull(GameObject.FindObjectOfType<Thrower>(includeInactive: true));
        Assert.Null(GameObject.FindWithTag("Secret"));
        Assert.NotNull(GameObject.Find("Holder")!.Transform.Find("Hidden"));
    }

    /// <summary>
    /// Reports what Awake can see through callbacks. Either may be left unset and is then skipped,
    /// so a test sets only the one it needs.
    /// </summary>
    private sealed class AwakeProbe : Behaviour
    {
        public int Value;
        public Action<int>? Seen;
        public Action<Vector3>? SeenPosition;

        protected override void Awake()
        {
            Seen?.Invoke(Value);
            SeenPosition?.Invoke(Transform.Position);
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }
}
