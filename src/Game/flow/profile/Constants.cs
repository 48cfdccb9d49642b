using ConcreteCrown.Game.Flow.Session;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow.Profile;

/// <summary>Small accessors for settings kept in the store: control scheme, sound switches, cash and score.</summary>
public static class Constants
{
    public const string DefaultVehicleControl = "buttons";

    /// <summary>The control schemes the vehicle camera knows how to lay out.</summary>
    public static readonly IReadOnlyList<string> VehicleControls = ["tilt", "buttons", "joystick"];

    public static bool isSoundOn() => Prefs.GetInt(ProfileKeys.Sound, 0) == 0;

    public static bool isMusicOn() => Prefs.GetInt(ProfileKeys.Music, 0) == 0;

    /// <summary>0 switches the sound on, any other value off.</summary>
    public static void setSound(int value) => Prefs.SetInt(ProfileKeys.Sound, value);

    public static void setMusic(int value) => Prefs.SetInt(ProfileKeys.Music, value);

    /// <summary>The stored cash (a fresh profile has its start cash whichever scene opened first).</summary>
    public static int GetTotalCash() => GameSession.Current.Cash;

    /// <summary>Adds a signed amount with no lower bound.</summary>
    public static void SetTotalCash(int value) => GameSession.Current.AddCash(value);

    /// <summary>Takes an amount away, stopping at 0.</summary>
    public static void ConsumeTotalCash(int value) => GameSession.Current.AddCash(value == int.MinValue ? int.MaxValue : -value, CashFloor.Zero);

    public static int GetTotalScore() => Prefs.GetInt(ProfileKeys.TotalScore, 0);

    public static void SetTotalScore(int value) => Prefs.SetInt(ProfileKeys.TotalScore, ProfileKeys.SaturatingAdd(GetTotalScore(), value));

    /// <summary>The stored control scheme; one the vehicle camera cannot lay out reads as "buttons", with a diagnostic line.</summary>
    public static string GetVehicleControl()
    {
        string stored = StoredValues.ReadString(Engine.Current.Store, ProfileKeys.VehicleControl, DefaultVehicleControl);
        if (VehicleControls.Contains(stored)) return stored;
        Log.Warning($"'{ProfileKeys.VehicleControl}' held \"{stored}\", which is no control scheme; \"{DefaultVehicleControl}\" is used and the stored text is left as it is.");
        return DefaultVehicleControl;
    }

    /// <summary>Stores the control scheme; a name the vehicle camera cannot lay out is refused with a diagnostic line.</summary>
    public static void SetVehicleControl(string value)
    {
        if (value is null || !VehicleControls.Contains(value))
        {
            Log.Warning($"'{value}' is not a vehicle control scheme (tilt, buttons or joystick); the stored one stays.");
            return;
        }
        Prefs.SetString(ProfileKeys.VehicleControl, value);
    }
}
