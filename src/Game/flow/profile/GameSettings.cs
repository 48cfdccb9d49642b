namespace ConcreteCrown.Game.Flow.Profile;

/// <summary>The stored settings that more than one page edits or reads, each with its one range.</summary>
public static class GameSettings
{
    /// <summary>Look sensitivity: slow enough for a touch pad at the bottom, fast enough for a mouse at the top.</summary>
    public static readonly FloatSetting MouseSensitivity = new(ProfileKeys.MouseSensitivity, 0.1f, 10f, 1f);

    /// <summary>The sensitivity the gameplay scene stores when a profile has none yet.</summary>
    public const float GameplaySensitivity = 2f;

    public static readonly FloatSetting SoundVolume = new(ProfileKeys.SoundVolume, 0f, 1f, 0.5f);

    public static readonly FloatSetting MusicVolume = new(ProfileKeys.MusicVolume, 0f, 1f, 0.5f);
}
