using ConcreteCrown.Game.Flow;

namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// The mode the player chose on the main page. The gameplay scene's builder reads
/// <see cref="Chosen"/> when it builds the scene and gives it to the controller as its
/// <c>gameType</c>; it lives for the run of the application, not in the store, so a fresh start
/// plays free roam.
/// </summary>
public static class PlayMode
{
    public const string MissionsComingTitle = "Coming soon";
    public const string MissionsComingText = "Story missions are on their way. Free roam is open now.";

    public static GameType Chosen
    {
        get => PlayModeState.Current.Chosen;
        set => PlayModeState.Current.Chosen = value;
    }

    /// <summary>Whether scripted missions can be played; the menu offers them only then.</summary>
    public static bool MissionsAvailable
    {
        get => PlayModeState.Current.MissionsAvailable;
        set => PlayModeState.Current.MissionsAvailable = value;
    }
}
