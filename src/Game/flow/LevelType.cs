namespace ConcreteCrown.Game.Flow;

/// <summary>The kind of a free-roam mission, and of the mission point that offers it.</summary>
public enum LevelType
{
    /// <summary>Survive a countdown; completed when the police pursuit is off at its end.</summary>
    Ultimate_Killing = 0,

    /// <summary>Kill a number of gangsters before the countdown ends.</summary>
    Kill_Gangsters = 1,

    /// <summary>Ride a car for a set time ("Vehicle Driving").</summary>
    Vehicle_Steeling_Roaming = 2,

    /// <summary>Ride a bike for a set time ("Bike Driving").</summary>
    Bike_Steeling_Roaming = 3,
}
