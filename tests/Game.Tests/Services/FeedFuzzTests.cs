/*
 * Gives ten thousand damaged copies of a valid games feed to FeedGame.ReadAll and checks that no
 * exception escapes, no extra games appear and memory stays bounded. Mutate damages the copy and
 * CountOf supplies the upper limit for the games found. The fixed seed repeats the same feeds on
 * the same runtime, so the index in a failure message leads back to its feed.
 */
namespace ConcreteCrown.Game.Tests.Services;

public sealed class FeedFuzzTests
{
    /// <summary>
    /// Fragments chosen to upset an XML reader: entities, unbalanced tags, stray section marks,
    /// characters XML forbids and a contradictory encoding.
    /// </summary>
    private static readonly string[] Inserts =
    [
        "<!DOCTYPE x [<!ENTITY e \"boom\">]>", "&e;", "<Game>", "</Game>", "<Title>", "]]>", "<![CDATA[", "\0", "\uFFFF", "\ud800",
        "<?xml version=\"1.0\" encoding=\"utf-16\"?>", "<!--", "-->", "<a b='", "&#xFFFFFFFF;", "&amp;", new string('<', 50),
    ];

    [Fact]
    public void Ten_thousand_mutated_feeds_are_read_without_an_exception_escaping()
    {
        string valid = HouseGames.FeedXml(ServiceSettings.Default.StoreFolders);
        string[] path = ReadData.PathOf(Store.PlayStore, ServiceSettings.Default.StoreFolders);
        var random = new Random(20261225);
        int readable = 0;
        long mostAllocated = 0;

        for (int i = 0; i < 10_000; i++)
        {
            string feed = Mutate(valid, random);
            // Sampled after the mutation, so the difference covers the reader's own allocations on
            // this thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            List<FeedGame> games = FeedGame.ReadAll(feed, path, out string error);
            mostAllocated = Math.Max(mostAllocated, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(games.Count <= CountOf(feed, "<Game>"), $"feed {i} gave more games than it has");
            if (error.Length == 0) readable++;
        }

        // Some mutations keep the document well formed; most do not.
        Assert.InRange(readable, 1, 9_999);
        // No mutation makes the reader take more than a bounded amount for a feed of a few kilobytes.
        Assert.True(mostAllocated < 16L * 1024 * 1024, $"one feed took {mostAllocated} bytes to read");
    }

    private static string Mutate(string text, Random random)
    {
        var s = new System.Text.StringBuilder(text);
        int edits = 1 + random.Next(6);
        // An earlier cut can leave nothing, and an empty builder has no index to edit.
        for (int e = 0; e < edits && s.Length > 0; e++)
        {
            int at = random.Next(s.Length);
            switch (random.Next(6))
            {
                case 0:
                    s[at] = (char)random.Next(1, 0x3000);
                    break;
                case 1:
                    // The length is clamped to what remains: a cut of 40 made 5 characters from
                    // the end removes 5.
                    s.Remove(at, Math.Min(s.Length - at, 1 + random.Next(40)));
                    break;
                case 2:
                    s.Insert(at, Inserts[random.Next(Inserts.Length)]);
                    break;
                case 3:
                    int from = random.Next(s.Length);
                    int length = Math.Min(s.Length - from, random.Next(400));
                    s.Insert(at, s.ToString(from, length));
                    break;
                case 4:
                    s.Length = at;
                    break;
                default:
                    // The last bracket joins the word, so three brackets give "<<<Game>", which
                    // CountOf counts as one game.
                    s.Insert(at, new string('<', random.Next(1, 2000)) + "Game>");
                    break;
            }
        }
        return s.ToString();
    }

    private static int CountOf(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
