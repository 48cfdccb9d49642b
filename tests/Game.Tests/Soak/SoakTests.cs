/*
 * Plays one seeded SoakBot for 40 s, counts what is alive, plays 60 s more and counts again, then
 * judges the errors, the time lost and the growth between the two counts.
 */
namespace ConcreteCrown.Game.Tests.Soak;

/// <summary>A short soak: a few minutes of random play in the real gameplay scene (the long one is the bench's "soak").</summary>
[Collection(SoakCollection.Name)]
public sealed class SoakTests
{
    [Fact]
    public void Random_play_through_every_verb_raises_no_error_and_never_loses_the_player()
    {
        using var bot = new SoakBot(seed: 7);
        bot.Play(40f);
        (int objects, int _, int sequences) settled = bot.Counts();
        bot.Play(60f);
        (int objects, int _, int sequences) later = bot.Counts();

        Assert.Empty(bot.Errors);
        Assert.True(bot.LongestLost <= 5f, $"The player was out of the world for {bot.LongestLost} s.");
        // Rides also goes up when no vehicle of the wanted kind is found, so these counts are what
        // prove that each kind was sat in.
        Assert.All(bot.RiddenByKind, n => Assert.True(n >= 1, $"Rides by kind (car, bike, tank, helicopter): {string.Join(", ", bot.RiddenByKind)}."));
        Assert.True(bot.Rides >= 4 && bot.Deaths >= 1 && bot.Pauses >= 1 && bot.Shots >= 1,
            $"The play missed a verb: {bot.Rides} rides, {bot.Deaths} deaths, {bot.Pauses} pauses, {bot.Shots} shots.");
        // The margin allows for random play: 400 settled objects may become 550.
        Assert.True(later.objects <= settled.objects * 1.25 + 50, $"Objects grew from {settled.objects} to {later.objects}.");
        Assert.True(later.sequences <= settled.sequences * 1.25 + 20, $"Timed sequences grew from {settled.sequences} to {later.sequences}.");
    }
}
