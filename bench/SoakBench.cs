using ConcreteCrown.Game.Tests.Soak;

namespace ConcreteCrown.Bench;

/// <summary>
/// The long soak: the random-input bot plays the real gameplay scene for an hour of game time
/// (walking, shooting, every kind of vehicle, dying, pausing). Prints the error lines seen, the
/// longest the player was out of the world, and how objects and managed memory moved between the
/// first checkpoint and the last.
/// </summary>
internal static class SoakBench
{
    private const float Minutes = 60f, CheckpointMinutes = 5f;

    public static void Run()
    {
        using var bot = new SoakBot(seed: 22);
        bot.Play(CheckpointMinutes * 60f);
        (int objects, int behaviours, int sequences) first = bot.Counts();
        long firstMemory = Settled();
        (int objects, int behaviours, int sequences) last = first;
        long lastMemory = firstMemory;
        for (float played = CheckpointMinutes; played < Minutes; played += CheckpointMinutes)
        {
            bot.Play(CheckpointMinutes * 60f);
            last = bot.Counts();
            lastMemory = Settled();
        }
        BenchRunner.Report("soak.game.minutes", bot.PlayedSeconds / 60f, "min", ">=60");
        BenchRunner.Report("soak.errors", bot.Errors.Count, "lines", "<=0");
        BenchRunner.Report("soak.lost.longest", bot.LongestLost, "s", "<=5");
        BenchRunner.Report("soak.objects.growth", last.objects / (double)Math.Max(1, first.objects), "x", "<=1.1");
        BenchRunner.Report("soak.behaviours.growth", last.behaviours / (double)Math.Max(1, first.behaviours), "x", "<=1.1");
        BenchRunner.Report("soak.sequences.added", last.sequences - first.sequences, "sequences", "<=10");
        BenchRunner.Report("soak.memory.growth", lastMemory / (double)Math.Max(1, firstMemory), "x", "<=1.1");
        BenchRunner.Report("soak.rides", bot.Rides, "rides", ">=4");
        BenchRunner.Report("soak.rides.fewest.kind", bot.RiddenByKind.Min(), "rides", ">=1");
        BenchRunner.Report("soak.deaths", bot.Deaths, "deaths", ">=1");
        foreach (string line in bot.Errors.Take(5)) Console.Error.WriteLine(line);
    }

    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
