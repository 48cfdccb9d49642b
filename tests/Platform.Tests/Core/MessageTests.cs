/*
 * Sends messages by method name and checks which behaviours receive them, in what order and with
 * which argument. A Recorder writes its calls to a journal, while Tally counts what it receives
 * when two threads send at once. Delivery depends on the name and on whether the argument fits the
 * parameter.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Core;

public sealed class MessageTests
{
    [Fact]
    public void A_named_message_reaches_every_behaviour_with_a_matching_operation()
    {
        var journal = new List<string>();
        GameObject? target = null;
        using HeadlessHost host = Fixture.Host(_ =>
        {
            target = new GameObject("Enemy");
            Fixture.Add(target, journal, "First");
            target.AddComponent<Deaf>();
            // A disabled behaviour still receives messages, so the expected list holds entries for
            // Second.
            Fixture.Add(target, journal, "Second").Enabled = false;
        });

        target!.SendMessage("damageHit", 25f);
        target.SendMessage("damageHit", 10); // an int reaches an operation that takes a float
        // A name that no behaviour answers to is passed over without an exception.
        target.SendMessage("noSuchMessage", 1f);
        target.SendMessage("damageHit", "not a number");

        Assert.Equal(["First.damageHit(25)", "Second.damageHit(25)", "First.damageHit(10)", "Second.damageHit(10)"],
            journal.Where(e => e.Contains("damageHit")));
    }

    [Fact]
    public void Messages_go_up_the_tree_or_down_it_when_asked()
    {
        var journal = new List<string>();
        GameObject? root = null, leaf = null;
        using HeadlessHost host = Fixture.Host(_ =>
        {
            root = new GameObject("Root");
            var mid = new GameObject("Mid", root.Transform);
            leaf = new GameObject("Leaf", mid.Transform);
            Fixture.Add(root, journal, "Root");
            Fixture.Add(leaf, journal, "Leaf");
        });
        journal.Clear();

        // Delivery starts at the object itself. Mid has no behaviour and is passed through, so the
        // order is Leaf, Root, and the reverse when broadcasting.
        leaf!.SendMessageUpwards("Ping");
        Assert.Equal(["Leaf.Ping", "Root.Ping"], journal);

        journal.Clear();
        root!.BroadcastMessage("Ping");
        Assert.Equal(["Root.Ping", "Leaf.Ping"], journal);
    }

    [Fact]
    public void Messages_sent_on_two_threads_at_once_each_carry_their_own_argument()
    {
        GameObject? a = null, b = null;
        using HeadlessHost host = Fixture.Host(_ =>
        {
            a = new GameObject("A");
            a.AddComponent<Tally>().Expected = 1f;
            b = new GameObject("B");
            b.AddComponent<Tally>().Expected = 2f;
        });

        void Send(GameObject target, float value)
        {
            // Each thread sends its own value to its own target. If the argument were kept in a
            // place both threads share, a Tally expecting 1 would sooner or later be handed 2.
            for (int i = 0; i < 20000; i++) target.SendMessage("damageHit", value);
        }
        // Returns only when both senders have finished, so the counts can be read without locking.
        Parallel.Invoke(() => Send(a!, 1f), () => Send(b!, 2f));

        foreach (GameObject target in (GameObject[])[a!, b!])
        {
            Tally tally = target.GetComponent<Tally>()!;
            Assert.Equal(20000, tally.Received);
            Assert.Equal(0, tally.Wrong);
        }
    }

    private sealed class Tally : Behaviour
    {
        public float Expected;
        public int Received;
        public int Wrong;

        /// <summary>
        /// Found by its name as text, so renaming it would leave Received at 0.
        /// </summary>
        public void damageHit(float amount)
        {
            Received++;
            // Exact comparison works here because 1 and 2 have exact float values and are passed
            // on unchanged.
            if (amount != Expected) Wrong++;
        }
    }

    private sealed class Deaf : Behaviour
    {
        public void damageHit(string text) => throw new InvalidOperationException($"must not be called with {text}");
    }
}
