/*
 * Checks the animator's state machine: conditions, exit times, triggers, any-state transitions,
 * playback time, speed and its handling of bad parameter names. Each test builds a small
 * AnimatorController, hosts it through RigFixture, sets parameters and steps the host, since
 * transitions are decided during a step and not when a parameter is set. Results are read from
 * layer 0's current state, by name or by normalised time, where 1 is one full play of the clip.
 * The clock tests use 60 frames a second, so most times are compared with some tolerance.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Builds A and B with a single transition from A to B, whose condition the caller supplies. B
    /// has no way back, so being in B after any number of steps proves that the condition held.
    /// </summary>
    private static AnimatorController TwoStates(Action<AnimatorTransition> condition, AnimatorParameterType type, string parameter = "P")
    {
        var c = new AnimatorController("Two");
        c.AddParameter(parameter, type);
        AnimatorLayer layer = c.AddLayer("Base");
        layer.AddState("A", 1f, loop: true);
        layer.AddState("B", 1f, loop: true);
        condition(layer.GetState("A")!.AddTransition("B"));
        return c;
    }

    /// <summary>
    /// Each mode has one row that moves and one that does not. The strict modes are tried at the
    /// threshold itself: 0.5 is neither greater nor less than 0.5.
    /// </summary>
    public static TheoryData<AnimatorConditionMode, float, float, bool> Comparisons => new()
    {
        { AnimatorConditionMode.Greater, 0.5f, 0.6f, true },
        { AnimatorConditionMode.Greater, 0.5f, 0.5f, false },
        { AnimatorConditionMode.Less, 0.5f, 0.4f, true },
        { AnimatorConditionMode.Less, 0.5f, 0.5f, false },
        { AnimatorConditionMode.Equals, 3f, 3f, true },
        { AnimatorConditionMode.Equals, 3f, 2f, false },
        { AnimatorConditionMode.NotEqual, 3f, 2f, true },
        { AnimatorConditionMode.NotEqual, 3f, 3f, false },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void FloatConditionDecidesTheTransition(AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using HeadlessHost host = RigFixture.Host(TwoStates(t => t.When("P", mode, threshold), AnimatorParameterType.Float));
        Animator animator = RigFixture.AnimatorOf(host);
        animator.SetFloat("P", value);
        host.Step(2);
        Assert.Equal(moves ? "B" : "A", animator.GetCurrentStateInfo(0).Name);
    }

    [Theory]
    [InlineData(AnimatorConditionMode.If, true, true)]
    [InlineData(AnimatorConditionMode.If, false, false)]
    [InlineData(AnimatorConditionMode.IfNot, false, true)]
    [InlineData(AnimatorConditionMode.IfNot, true, false)]
    public void BoolConditionDecidesTheTransition(AnimatorConditionMode mode, bool value, bool moves)
    {
        using HeadlessHost host = RigFixture.Host(TwoStates(t => t.When("P", mode), AnimatorParameterType.Bool));
        Animator animator = RigFixture.AnimatorOf(host);
        animator.SetBool("P", value);
        host.Step(2);
        Assert.Equal(moves, animator.GetCurrentStateInfo(0).IsName("B"));
        // A state answers to its plain name and to its layer-qualified one, and the two must
        // agree.
        Assert.Equal(moves, animator.GetCurrentStateInfo(0).IsName("Base.B"));
    }

    [Fact]
    public void ExitTimeHoldsTheStateUntilItsClipHasPlayedThatFar()
    {
        var c = new AnimatorController("Exit");
        AnimatorLayer layer = c.AddLayer("Base");
        // No other condition is attached, so reaching 0.75 of the clip is enough to leave. That is
        // 1.5 s into a 2 s clip.
        layer.AddState("A", 2f).AddTransition("B").AtExitTime(0.75f);
        layer.AddState("B", 1f, loop: true);
        using HeadlessHost host = RigFixture.Host(c);
        Animator animator = RigFixture.AnimatorOf(host);

        host.RunFor(1.4f, Frame); // 0.7 of a 2 s clip
        Assert.True(animator.GetCurrentStateInfo(0).IsName("A"));
        // The total is now 1.6 s, or 0.8 of the clip, just past the exit time.
        host.RunFor(0.2f, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("B"));
        // B has to start from its own beginning and not take over A's 0.8; at most 0.1 s of its 1
        // s clip has played.
        Assert.InRange(animator.GetCurrentStateInfo(0).NormalizedTime, 0f, 0.2f);
    }

    [Fact]
    public void ExitTimeOnALoopWaitsForThatPointOfTheNextLoop()
    {
        var c = new AnimatorController("LoopExit");
        c.AddBool("Go");
        AnimatorLayer layer = c.AddLayer("Base");
        // Both parts must hold: the flag and the point 0.9 in the loop.
        layer.AddState("A", 1f, loop: true).AddTransition("B").If("Go").AtExitTime(0.9f);
        layer.AddState("B", 1f, loop: true);
        using HeadlessHost host = RigFixture.Host(c);
        Animator animator = RigFixture.AnimatorOf(host);

        // The flag is set after 0.9 of the first loop has gone by. If the animator compared total
        // time with the exit time, 1.2 would already count as past it and A would be left at once.
        host.RunFor(1.2f, Frame); // into the second loop, at about 0.2
        animator.SetBool("Go", true);
        host.RunFor(0.5f, Frame); // 0.7 of the second loop
        Assert.True(animator.GetCurrentStateInfo(0).IsName("A"));
        // The total comes to 1.95 s, which is 0.95 of the second loop.
        host.RunFor(0.25f, Frame); // past 0.9
        Assert.True(animator.GetCurrentStateInfo(0).IsName("B"));
    }

    [Fact]
    public void OneTriggerTakesOneTransitionAndIsConsumed()
    {
        var c = new AnimatorController("Chain");
        c.AddTrigger("Next");
        AnimatorLayer layer = c.AddLayer("Base");
        // Two transitions in a row wait for the same trigger, so one that was not cleared on use
        // would run straight on to C.
        layer.AddState("A", 1f, loop: true).AddTransition("B").If("Next");
        layer.AddState("B", 1f, loop: true).AddTransition("C").If("Next");
        layer.AddState("C", 1f, loop: true);
        using HeadlessHost host = RigFixture.Host(c);
        Animator animator = RigFixture.AnimatorOf(host);

        animator.SetTrigger("Next");
        // Ten steps leave ample time for a second transition; staying in B shows that the trigger
        // was used up.
        host.Step(10);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("B"));
        Assert.False(animator.GetBool("Next"));

        animator.SetTrigger("Next");
        host.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("C"));
    }

    [Fact]
    public void ResetStateStartsOverAsAFreshAnimator()
    {
        var c = new AnimatorController("Fallen");
        // Pace starts at 1, a default other than zero, so the test can tell a reset to defaults
        // from a reset to zero.
        c.AddTrigger("Die").AddBool("Alert").AddFloat("Pace", 1f);
        AnimatorLayer layer = c.AddLayer("Base");
        layer.AddState("Idle", 1f, loop: true).AddTransition("Run").If("Alert");
        layer.AddState("Run", 1f, loop: true).AddTransition("Dead").If("Die");
        layer.AddState("Dead", 1f, loop: false);
        using HeadlessHost host = RigFixture.Host(c);
        Animator animator = RigFixture.AnimatorOf(host);
        animator.SetBool("Alert", true);
        animator.SetFloat("Pace", 3f);
        host.Step(3);
        animator.SetTrigger("Die");
        host.Step(30);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Dead"));
        // Dead has no way out, so this second trigger stays pending and gives ResetState something
        // to clear.
        animator.SetTrigger("Die");

        animator.ResetState();

        AnimatorStateInfo state = animator.GetCurrentStateInfo(0);
        Assert.True(state.IsName("Idle"));
        // Read before any step, so ResetState itself must have set the state and its time.
        Assert.Equal(0f, state.NormalizedTime);
        Assert.False(animator.GetBool("Alert"));
        Assert.False(animator.GetBool("Die"));
        Assert.Equal(1f, animator.GetFloat("Pace"));
        // A leftover Alert would take Idle to Run within these steps, so staying put confirms that
        // the parameters are really cleared.
        host.Step(30);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"), "no trigger or flag left over moves it on");
    }

    [Fact]
    public void TriggerStaysSetUntilATransitionCanUseItOrItIsReset()
    {
        var c = new AnimatorController("Wait");
        c.AddTrigger("Fire").AddBool("Ready");
        AnimatorLayer layer = c.AddLayer("Base");
        layer.AddState("A", 1f, loop: true).AddTransition("B").If("Ready");
        layer.AddState("B", 1f, loop: true).AddTransition("C").If("Fire");
        layer.AddState("C", 1f, loop: true).AddTransition("B").If("Ready");
        using HeadlessHost host = RigFixture.Host(c);
        Animator animator = RigFixture.AnimatorOf(host);

        animator.SetTrigger("Fire");
        // A has no transition on Fire, so the trigger waits here through thirty steps.
        host.Step(30);
        Assert.True(animator.GetBool("Fire"));
        animator.SetBool("Ready", true);
        host.Step(3);
        // Ready takes A to B, Fire takes B to C, and Ready, still true, takes C back to B. Which
        // one is seen depends on the step, so the cleared trigger is the firm evidence that B to C
        // was taken.
        Assert.True(animator.GetCurrentStateInfo(0).IsName("B") || animator.GetCurrentStateInfo(0).IsName("C"));
        Assert.False(animator.GetBool("Fire"));

        // With Ready off nothing moves C back to B by itself, so Play below is what sets the
        // starting state.
        animator.SetBool("Ready", false);
        host.Step(3);
        animator.Play("B");
        animator.SetTrigger("Fire");
        // The reset comes before any step, so the transition on Fire never gets to see the
        // trigger.
        animator.ResetTrigger("Fire");
        host.Step(5);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("B"));
    }

    [Fact]
    public void AnyStateTriggerRestartsItsStateOnlyWhenAllowedToSelf()
    {
        var c = new AnimatorController("Any");
        c.AddTrigger("Hit").AddTrigger("Die");
        AnimatorLayer layer = c.AddLayer("Base");
        layer.AddState("Idle", 1f, loop: true);
        layer.AddState("Hit", 1f);
        // Keeps Death final: any-state transitions may not leave it, or a later hit would raise
        // the dead.
        layer.AddState("Death", 1f).AcceptsAnyStateTransitions = false;
        // ToSelf lets Hit restart while it is already playing; the Death transition is made
        // without it.
        layer.AddAnyStateTransition("Hit").If("Hit").ToSelf();
        layer.AddAnyStateTransition("Death").If("Die");
        using HeadlessHost host = RigFixture.Host(c);
        Animator animator = RigFixture.AnimatorOf(host);

        animator.SetTrigger("Hit");
        host.RunFor(0.5f, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).NormalizedTime > 0.4f);
        animator.SetTrigger("Hit");
        host.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Hit"));
        // The state's name is the same before and after, so the drop from above 0.4 to nearly 0 is
        // what shows the restart.
        Assert.True(animator.GetCurrentStateInfo(0).NormalizedTime < 0.05f);

        animator.SetTrigger("Die");
        host.Step();
        animator.SetTrigger("Hit");
        host.Step(5);
        // The Hit trigger is sent after Death has been entered and must not lead out of it.
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Death"));
    }

    [Fact]
    public void NormalisedTimeGrowsAcrossLoopsAndPlayRestartsIt()
    {
        var c = new AnimatorController("Loop");
        AnimatorLayer layer = c.AddLayer("Base");
        layer.AddState("Spin", 0.5f, loop: true);
        layer.AddState("Once", 2f);
        using HeadlessHost host = RigFixture.Host(c);
        Animator animator = RigFixture.AnimatorOf(host);

        host.RunFor(1.25f, Frame);
        AnimatorStateInfo info = animator.GetCurrentStateInfo(0);
        // The time is not wrapped at each loop: 1.25 s of a 0.5 s clip gives 2.5, whose whole part
        // counts the finished loops.
        Assert.Equal(2.5f, info.NormalizedTime, 1);
        Assert.True(info.Loop);
        Assert.Equal(0.5f, info.Length);

        animator.Play("Spin");
        // Play takes effect at once, without waiting for a step.
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);
        host.RunFor(0.25f, Frame);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 1);

        // The last argument is the starting point in normalised time. Two seconds of a 2 s clip
        // add 1 to the 0.5, giving 1.5, so the time also runs past 1 on a clip that does not loop.
        animator.Play("Once", 0, 0.5f);
        host.RunFor(2f, Frame);
        Assert.Equal(1.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 1);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Once"));
    }

    [Fact]
    public void TimeScaleZeroAndDisablingFreezeTheState()
    {
        var c = new AnimatorController("Frozen");
        c.AddLayer("Base").AddState("Spin", 1f, loop: true);
        using HeadlessHost host = RigFixture.Host(c);
        Animator animator = RigFixture.AnimatorOf(host);
        host.Step(10);
        float before = animator.GetCurrentStateInfo(0).NormalizedTime;

        // TimeScale is static and not tied to this host, so it is set back to 1 before the next
        // part, which would otherwise stand still for the wrong reason.
        Time.TimeScale = 0f;
        host.Step(30);
        // Compared exactly, since a frozen state may not gain even a fraction of a frame.
        Assert.Equal(before, animator.GetCurrentStateInfo(0).NormalizedTime);
        Time.TimeScale = 1f;

        animator.Enabled = false;
        host.Step(30);
        Assert.Equal(before, animator.GetCurrentStateInfo(0).NormalizedTime);
        animator.Enabled = true;
        host.Step(30);
        // Time must carry on from where it stopped: thirty steps add about half of the 1 s clip,
        // and time made up for the disabled spell would pass this check too.
        Assert.True(animator.GetCurrentStateInfo(0).NormalizedTime > before + 0.4f);
    }

    [Fact]
    public void SpeedScalesTheClock()
    {
        var c = new AnimatorController("Speedy");
        c.AddFloat("Rate", 1f);
        AnimatorState s = c.AddLayer("Base").AddState("Spin", 1f, loop: true);
        s.Speed = 2f;
        s.SpeedParameter = "Rate";
        using HeadlessHost host = RigFixture.Host(c);
        Animator animator = RigFixture.AnimatorOf(host);
        animator.Speed = 0.5f;
        animator.SetFloat("Rate", 3f);
        host.RunFor(1f, Frame);
        // The three rates multiply: 0.5 for the animator, 2 for the state and 3 from the parameter
        // make 3, so one second plays the 1 s clip three times.
        Assert.Equal(3f, animator.GetCurrentStateInfo(0).NormalizedTime, 1);
    }

    [Fact]
    public void UnknownNamesAreReportedOncePerName()
    {
        var lines = new List<string>();
        // The sink is static and shared with other code that logs, so the old one is kept and put
        // back in the finally block even if an assertion fails.
        Action<string> sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            // A fresh name for each run keeps this controller distinct from others, so reports
            // made for one of them cannot be mistaken for its own.
            var c = new AnimatorController("Reporting" + Guid.NewGuid().ToString("N"));
            c.AddLayer("Base").AddState("A");
            using HeadlessHost host = RigFixture.Host(c);
            Animator animator = RigFixture.AnimatorOf(host);
            // Three rounds with the same wrong names may give one line per name. NoSuchFlag is
            // even used as both a bool and a float, and still counts as one name.
            for (int i = 0; i < 3; i++)
            {
                animator.SetBool("NoSuchFlag", true);
                animator.SetFloat("NoSuchFlag", 1f);
                animator.SetTrigger("NoSuchTrigger");
                host.Step();
            }
            Assert.False(animator.GetBool("NoSuchFlag"));
            Assert.Single(lines, l => l.Contains("'NoSuchFlag'"));
            Assert.Single(lines, l => l.Contains("'NoSuchTrigger'"));
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    [Fact]
    public void WrongKindOfParameterIsIgnored()
    {
        var c = new AnimatorController("Kinds");
        c.AddBool("Flag").AddFloat("Amount");
        c.AddLayer("Base").AddState("A");
        using HeadlessHost host = RigFixture.Host(c);
        Animator animator = RigFixture.AnimatorOf(host);
        // A float set on a bool parameter is dropped, so Flag stays false instead of turning true
        // for a value other than zero.
        animator.SetFloat("Flag", 1f);
        animator.SetBool("Amount", true);
        animator.SetInteger("Amount", 4);
        Assert.False(animator.GetBool("Flag"));
        // An integer is accepted by a float parameter, unlike the mismatch on Flag, so the 4
        // arrives as 4.0.
        Assert.Equal(4f, animator.GetFloat("Amount"));
    }
}
