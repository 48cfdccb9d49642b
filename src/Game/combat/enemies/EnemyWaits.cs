using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Enemies;

/// <summary>
/// Waits of the soldiers' timed sequences, made once: whole seconds and twentieths of a second up
/// to a dozen seconds, so that loops that run for a soldier's whole life make nothing as they go.
/// </summary>
public static class EnemyWaits
{
    private const int PerSecond = 20;
    private const int Longest = 12;

    private static readonly WaitForSeconds[] Waits = Make();

    /// <summary>A wait of about <paramref name="seconds"/> (to a twentieth; longer ones are made anew).</summary>
    public static WaitForSeconds Seconds(float seconds)
    {
        int i = (int)MathF.Round(MathF.Max(0f, seconds) * PerSecond);
        return i < Waits.Length ? Waits[i] : new WaitForSeconds(seconds);
    }

    /// <summary>A wait of a whole number of seconds drawn from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static WaitForSeconds WholeSeconds(int min, int max) => Seconds(GameRandom.Range(min, max + 1));

    private static WaitForSeconds[] Make()
    {
        var waits = new WaitForSeconds[Longest * PerSecond + 1];
        for (int i = 0; i < waits.Length; i++) waits[i] = new WaitForSeconds(i / (float)PerSecond);
        return waits;
    }
}
