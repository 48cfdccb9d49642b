/*
 * Pins down when a coroutine that yields null goes on: its first part runs in the frame or call
 * that starts it, and each later part takes one more frame. Counter raises Steps once per part, so
 * the field tells how often the sequence has run.
 */
using System.Collections;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Core;

public sealed class CoroutineStartTests
{
    private sealed class Counter : Behaviour
    {
        public int Steps;
        public bool StartInUpdate;

        public IEnumerator CountFrames()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }

        protected override void Update()
        {
            if (!StartInUpdate) return;
            // Cleared before starting, since a second sequence in the next frame would raise Steps
            // twice per frame.
            StartInUpdate = false;
            StartCoroutine(CountFrames());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_waiting_one_frame_resumes_in_the_next_frame_wherever_it_was_started(bool startInFrame)
    {
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Test", 0, _ => new GameObject("Counter").AddComponent<Counter>()));
        host.LoadScene("Test");
        host.Step();
        Counter counter = GameObject.FindObjectOfType<Counter>()!;

        if (startInFrame)
        {
            counter.StartInUpdate = true;
            host.Step();
        }
        else
        {
            counter.StartCoroutine(counter.CountFrames());
        }
        // A sequence started inside Update must not be resumed again later in the same frame,
        // which would give 2 here.
        Assert.Equal(1, counter.Steps);

        host.Step();
        Assert.Equal(2, counter.Steps);
        host.Step(3);
        Assert.Equal(5, counter.Steps);
    }
}
