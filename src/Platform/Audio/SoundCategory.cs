namespace ConcreteCrown.Platform.Audio;

/// <summary>Which of the player's volumes a sound answers to.</summary>
public enum SoundCategory
{
    /// <summary>Guns, engines, voices, impacts: everything the world makes. The effects volume scales it.</summary>
    Effects = 0,

    /// <summary>Music tracks, which have their own volume.</summary>
    Music = 1,

    /// <summary>Interface sounds whose source volume is set by whoever plays them.</summary>
    Interface = 2,
}
