/*
 * Gathers the clip lists that enemy scripts play for firing, shouting, being hit, dying and
 * reloading. Most lists are copied from the sound library's variants under a sound name, while the
 * shouts are described here as short runs of speech pieces. A shout's clip is given its length at
 * once but synthesised through a callback.
 */
using ConcreteCrown.Platform;
using static ConcreteCrown.Platform.Audio.Synth;

namespace ConcreteCrown.Game.Content.Enemies;

/// <summary>
/// The soldiers' sound sets: fire per weapon, alert shouts, hit grunts, death cries and reload
/// clicks. Shouts are spoken by the synthesiser in a low, clipped voice; the rest come from the
/// sound library. Each set is made once and shared; clips render when first played.
/// </summary>
public static class EnemySounds
{
    /// <summary>
    /// Made on first use; later calls reuse the same clips.
    /// </summary>
    private static readonly Lazy<AudioClip[]> Shouts = new(MakeShouts);

    /// <summary>
    /// Hands out the shared array itself, whereas AlertShouts copies it into a new list that its
    /// owner may change.
    /// </summary>
    public static IReadOnlyList<AudioClip> Alert => Shouts.Value;

    public static List<AudioClip> Fire(GunKind weapon) => [.. Clips(GunSettings.For(weapon).Sound)];

    /// <summary>
    /// Cries and flesh impacts share one list, so a pick from it can give either.
    /// </summary>
    public static List<AudioClip> Hit() => [.. Clips(SoundLibrary.Pain), .. Clips(SoundLibrary.ImpactFlesh)];

    public static List<AudioClip> Death() => [.. Clips(SoundLibrary.Death)];

    public static List<AudioClip> Reload() => [.. Clips(SoundLibrary.Reload)];

    public static List<AudioClip> AlertShouts() => [.. Shouts.Value];

    /// <summary>
    /// Returns the library's own list; the public methods spread it into a new one, so editing a
    /// soldier's list leaves the library alone.
    /// </summary>
    private static IReadOnlyList<AudioClip> Clips(string name) => SoundLibrary.Variants(name);

    /// <summary>
    /// Pieces are spoken in array order. Those with Voice 0 are hiss alone and make the hard
    /// consonants; the others glide between two pitches.
    /// </summary>
    private static AudioClip[] MakeShouts() =>
    [
        // "Contact!"
        Shout("Shout.Contact", 71, [
            new(0.05f, Vowel.O, 0f, 0f, Voice: 0f, Hiss: 0.8f, HissBand: 2500f),
            new(0.12f, Vowel.O, 135f, 150f),
            new(0.05f, Vowel.N, 150f, 145f, Voice: 0.6f),
            new(0.04f, Vowel.A, 0f, 0f, Voice: 0f, Hiss: 0.9f, HissBand: 4000f),
            new(0.2f, Vowel.A, 160f, 120f),
            new(0.05f, Vowel.A, 0f, 0f, Voice: 0f, Hiss: 0.8f, HissBand: 3000f)]),
        // "Over there!"
        Shout("Shout.OverThere", 72, [
            new(0.12f, Vowel.O, 125f, 140f),
            new(0.08f, Vowel.Uh, 140f, 135f, Voice: 0.7f, Hiss: 0.3f, HissBand: 3500f),
            new(0.05f, Vowel.E, 0f, 0f, Voice: 0f, Hiss: 0.7f, HissBand: 5000f),
            new(0.26f, Vowel.E, 165f, 115f)]),
        // "Open fire!"
        Shout("Shout.OpenFire", 73, [
            new(0.1f, Vowel.O, 130f, 140f),
            new(0.04f, Vowel.O, 0f, 0f, Voice: 0f, Hiss: 0.6f, HissBand: 1500f),
            new(0.08f, Vowel.E, 140f, 145f),
            new(0.05f, Vowel.N, 145f, 140f, Voice: 0.6f),
            new(0.06f, Vowel.I, 0f, 0f, Voice: 0f, Hiss: 1f, HissBand: 5500f),
            new(0.24f, Vowel.A, 170f, 115f),
            new(0.06f, Vowel.Uh, 120f, 100f, Voice: 0.5f)]),
        // "Get him!"
        Shout("Shout.GetHim", 74, [
            new(0.04f, Vowel.E, 0f, 0f, Voice: 0f, Hiss: 0.6f, HissBand: 1800f),
            new(0.1f, Vowel.E, 140f, 150f),
            new(0.04f, Vowel.E, 0f, 0f, Voice: 0f, Hiss: 0.9f, HissBand: 4000f),
            new(0.05f, Vowel.I, 0f, 0f, Voice: 0f, Hiss: 0.5f, HissBand: 1200f),
            new(0.18f, Vowel.I, 165f, 120f),
            new(0.06f, Vowel.N, 120f, 105f, Voice: 0.6f)]),
    ];

    private static AudioClip Shout(string name, uint seed, Speech[] words)
    {
        // The extra 0.05 leaves room after the last piece: the six pieces of "Contact!" add up to
        // 0.51, giving a clip of 0.56 seconds.
        float seconds = 0.05f;
        foreach (Speech s in words) seconds += s.Seconds;
        // The sample count is fixed before anything is rendered, so it must be worked out from the
        // same pieces that Speak receives.
        return new AudioClip(name, Samples(seconds), SampleRate, () => SoftClip(Speak(words, seed, roughness: 0.12f), 1.4f));
    }
}
