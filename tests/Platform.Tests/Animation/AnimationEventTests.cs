/*
 * Checks that events placed on an animation clip fire the right number of times as the clip plays,
 * loops or is stepped in coarse frames. Make builds a controller with one state and three events,
 * and hosts it on a character that carries an EventCounter. Each test advances the host and
 * compares the counts.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Animation;

public sealed class AnimationEventTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The events reach these methods by name, as the strings given in Make, so renaming one means
    /// changing its string too.
    /// </summary>
    private sealed class EventCounter : Behaviour
    {
        public int Steps;
        public int Starts;
        public readonly List<string> Words = [];

        public void Step() => Steps++;

        public void Begin() => Starts++;

        public void Say(string word) => Words.Add(word);
    }

    private static (HeadlessHost Host, Animator Animator, EventCounter Counter) Make(bool loop, float length)
    {
        var c = new AnimatorController("Events");
        c.AddLayer("Base").AddState("Clip", length, loop)
            .AddEvent(0f, "Begin")
            .AddEvent(0.5f, "Step")
            .AddEvent(0.8f, "Say", "hello");
        HeadlessHost host = RigFixture.Host(c, extra: go => go.AddComponent<EventCounter>());
        return (host, RigFixture.AnimatorOf(host), GameObject.Find("Character")!.GetComponent<EventCounter>()!);
    }

    [Fact]
    public void EventsFireOncePerPassOfAClipThatPlaysOnce()
    {
        (HeadlessHost host, Animator animator, EventCounter counter) = Make(loop: false, length: 1f);
        using (host)
        {
            host.RunFor(0.4f, Frame);
            // At 0.4 s of a 1 s clip the mark at 0 has passed and the one at 0.5 has not.
            Assert.Equal(1, counter.Starts);
            Assert.Equal(0, counter.Steps);
            host.RunFor(3f, Frame);
            Assert.Equal(1, counter.Starts);
            Assert.Equal(1, counter.Steps);
            Assert.Equal(["hello"], counter.Words);

            // Playing the finished clip again starts a new pass, in which every mark counts
            // afresh.
            animator.Play("Clip");
            host.RunFor(1.5f, Frame);
            Assert.Equal(2, counter.Starts);
            Assert.Equal(2, counter.Steps);
        }
    }

    [Fact]
    public void EventsFireOncePerLoop()
    {
        (HeadlessHost host, _, EventCounter counter) = Make(loop: true, length: 0.5f);
        using (host)
        {
            host.RunFor(1.6f, Frame); // 3.2 loops: marks at 0.5 of loops 0, 1 and 2
            Assert.Equal(3, counter.Steps);
            Assert.Equal(4, counter.Starts); // at 0, 1, 2 and 3
            // The mark at 0.8 is passed at 0.8, 1.8 and 2.8; the next, at 3.8, lies beyond 3.2.
            Assert.Equal(3, counter.Words.Count);
        }
    }

    [Fact]
    public void EventsFireEvenWhenAFrameStepsOverTheirMark()
    {
        (HeadlessHost host, _, EventCounter counter) = Make(loop: true, length: 0.5f);
        using (host)
        {
            host.Step(4, 0.2f); // 0.4 of a loop per frame: 1.6 loops
            // Frames end at 0.4, 0.8, 1.2 and 1.6 loops, so the marks at 0.5 and 1.5 are jumped
            // over and must still fire.
            Assert.Equal(2, counter.Steps);
        }
    }
}
