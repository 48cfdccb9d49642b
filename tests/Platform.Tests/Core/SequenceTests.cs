/*
 * Checks coroutines and delayed calls: when they resume, which clock they follow and what stops
 * them. Setup supplies a host with one recorder that has already had its first frame, plus an
 * empty journal, so the expected lists hold only what the test causes. Tests then start work on
 * the recorder, move time with Step or RunFor, and compare the journal. They dispose of the host
 * themselves through a using block, because Setup hands it over inside a tuple.
 */
using System.Collections;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Core;

public sealed class SequenceTests
{
    private static (HeadlessHost Host, Recorder Recorder, List<string> Journal) Setup()
    {
        var journal = new List<string>();
        // Assigned inside the build action, which has run by the time the scene is loaded and
        // stepped; hence the null-forgiving return below.
        Recorder? r = null;
        HeadlessHost host = Fixture.Host(_ => r = Fixture.Add(new GameObject("Runner"), journal, "R"));
        // One frame gets Awake, OnEnable and Start out of the way before the journal is cleared.
        host.Step();
        journal.Clear();
        return (host, r!, journal);
    }

    [Fact]
    public void A_sequence_runs_at_once_to_its_first_wait_then_resumes_on_later_frames()
    {
        (HeadlessHost host, Recorder r, List<string> journal) = Setup();
        using (host)
        {
            // A null wait lasts one frame. The second resume also finds no further waits, so seq.1
            // and end arrive in the same step.
            r.StartCoroutine(r.Sequence([null, null]));
            Assert.Equal(["R.seq.begin"], journal);
            host.Step();
            Assert.Equal(["R.seq.begin", "R.seq.0"], journal);
            host.Step();
            Assert.Equal(["R.seq.begin", "R.seq.0", "R.seq.1", "R.seq.end"], journal);
            Assert.Equal(0, host.Engine.RunningSequences);
        }
    }

    [Fact]
    public void Game_clock_waits_freeze_while_paused_and_unscaled_waits_go_on()
    {
        (HeadlessHost host, Recorder r, List<string> journal) = Setup();
        using (host)
        {
            r.StartCoroutine(r.Sequence([new WaitForSeconds(1f)]));
            Recorder other = Fixture.Add(r.GameObject, journal, "U");
            other.StartCoroutine(other.Sequence([new WaitForSecondsRealtime(1f)]));

            host.Engine.Time.TimeScale = 0f;
            // 1.5 s of real time is enough to end the 1 s unscaled wait, while a time scale of 0
            // adds nothing to the game clock.
            host.RunFor(1.5f, 0.1f);
            Assert.Contains("U.seq.end", journal);
            Assert.DoesNotContain("R.seq.end", journal);

            host.Engine.Time.TimeScale = 1f;
            // 0.9 s of game time is still short of the 1 s wait, and the next 0.2 s brings it to
            // 1.1 s. The margins keep rounding in the 0.1 s frames from deciding the result.
            host.RunFor(0.9f, 0.1f);
            Assert.DoesNotContain("R.seq.end", journal);
            host.RunFor(0.2f, 0.1f);
            Assert.Contains("R.seq.end", journal);
        }
    }

    [Fact]
    public void Deactivating_or_disabling_the_owner_stops_its_sequences_for_good()
    {
        (HeadlessHost host, Recorder r, List<string> journal) = Setup();
        using (host)
        {
            r.StartCoroutine(r.Sequence([null, null, null]));
            host.Step();
            // Off and on again within one frame: the sequence must not come back with the object,
            // so seq.1 never appears in the five steps that follow.
            r.GameObject.SetActive(false);
            r.GameObject.SetActive(true);
            host.Step(5);
            Assert.Equal(["R.seq.begin", "R.seq.0", "R.OnDisable", "R.OnEnable"], journal);

            journal.Clear();
            r.StartCoroutine(r.Sequence([null, null]));
            // No step lies between the start and the switch, so only the begin line is written
            // before the sequence is dropped.
            r.Enabled = false;
            r.Enabled = true;
            host.Step(3);
            Assert.Equal(["R.seq.begin", "R.OnDisable", "R.OnEnable"], journal);
        }
    }

    [Fact]
    public void Destroying_the_owner_stops_its_sequences()
    {
        (HeadlessHost host, Recorder r, List<string> journal) = Setup();
        using (host)
        {
            r.StartCoroutine(r.Sequence([new WaitForSeconds(0.5f)]));
            EngineObject.Destroy(r.GameObject);
            // Twice the length of the wait, so a surviving sequence would have had time to write
            // its end.
            host.RunFor(1f);
            Assert.DoesNotContain("R.seq.end", journal);
            Assert.Equal(0, host.Engine.RunningSequences);
        }
    }

    [Fact]
    public void Waiting_for_a_condition_a_nested_sequence_and_the_end_of_frame()
    {
        (HeadlessHost host, Recorder r, List<string> journal) = Setup();
        using (host)
        {
            bool open = false;
            r.StartCoroutine(Outer());
            // Inner ends without waiting, so the outer sequence moves on to the condition, which
            // stays false through these three frames.
            host.Step(3);
            Assert.Equal(["outer.begin", "inner"], journal);

            open = true;
            // Running the two halves of a frame by hand exposes the moment between them: the
            // condition is met in Update, but the end-of-frame wait resumes only in EndFrame.
            host.Engine.Update(1f / 60f);
            Assert.Equal(["outer.begin", "inner", "condition"], journal);
            host.Engine.EndFrame();
            Assert.Equal(["outer.begin", "inner", "condition", "end-of-frame"], journal);

            IEnumerator Outer()
            {
                journal.Add("outer.begin");
                yield return Inner();
                yield return new WaitUntil(() => open);
                journal.Add("condition");
                yield return WaitForEndOfFrame.Instance;
                journal.Add("end-of-frame");
            }

            IEnumerator Inner()
            {
                journal.Add("inner");
                yield break;
            }
        }
    }

    [Fact]
    public void Stopping_one_sequence_leaves_the_others_running()
    {
        (HeadlessHost host, Recorder r, List<string> journal) = Setup();
        using (host)
        {
            Coroutine first = r.StartCoroutine(Count("a"));
            r.StartCoroutine(Count("b"));
            host.Step();
            r.StopCoroutine(first);
            host.Step(2);
            // Both write 0 when started and 1 in the first step. After that only b is left, adding
            // b2 and b3 in the two remaining steps.
            Assert.Equal(["a0", "b0", "a1", "b1", "b2", "b3"], journal);
            Assert.False(first.IsRunning);

            r.StopAllCoroutines();
            host.Step();
            Assert.Equal(6, journal.Count);
        }

        IEnumerator Count(string name)
        {
            // Has no end of its own, so only stopping it can keep the journal at six lines.
            for (int i = 0; ; i++)
            {
                journal.Add($"{name}{i}");
                yield return null;
            }
        }
    }

    [Fact]
    public void Scheduled_calls_fire_on_the_game_clock_repeat_and_can_be_cancelled()
    {
        (HeadlessHost host, Recorder r, List<string> journal) = Setup();
        using (host)
        {
            r.Invoke(nameof(Recorder.Ping), 0.5f);
            Assert.True(r.IsInvoking(nameof(Recorder.Ping)));
            // 0.4 s falls short of the 0.5 s delay and 0.6 s in total passes it, again clear of
            // rounding.
            host.RunFor(0.4f, 0.1f);
            Assert.Empty(journal);
            host.RunFor(0.2f, 0.1f);
            Assert.Equal(["R.Ping"], journal);
            Assert.False(r.IsInvoking(nameof(Recorder.Ping)));

            journal.Clear();
            r.InvokeRepeating(nameof(Recorder.Ping), 0f, 0.25f);
            host.RunFor(0.9f, 0.05f); // due at 0, 0.25, 0.5 and 0.75 s
            Assert.Equal(4, journal.Count);

            // Another second at one call per 0.25 s would add about four lines if the repetition
            // were still alive.
            r.CancelInvoke(nameof(Recorder.Ping));
            host.RunFor(1f, 0.05f);
            Assert.Equal(4, journal.Count);
        }
    }

    [Fact]
    public void A_scheduled_call_that_throws_is_reported_and_others_still_fire()
    {
        var lines = new List<string>();
        Action<string> sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            (HeadlessHost host, Recorder r, List<string> journal) = Setup();
            using (host)
            {
                // Fail is scheduled ahead of Ping for the same moment, so its exception would keep
                // Ping from firing if it escaped the scheduler.
                r.Invoke(nameof(Recorder.Fail), 0.1f);
                r.Invoke(nameof(Recorder.Ping), 0.1f);
                r.Invoke("NoSuchOperation", 0.1f);
                host.RunFor(0.3f);
                Assert.Equal(["R.Ping"], journal);
                // The report has to carry both the exception's message and the name of the object
                // the call was scheduled on.
                Assert.Contains(lines, l => l.Contains("boom") && l.Contains("'Runner'"));
                Assert.Contains(lines, l => l.Contains("NoSuchOperation"));
            }
        }
        finally
        {
            Log.Sink = sink;
        }
    }
}
