namespace ConcreteCrown.Game.Vehicles;

/// <summary>The traffic manager's live car count, which a used vehicle's removal lowers.</summary>
public interface ITrafficCounts
{
    int currentVehicles { get; set; }
}

/// <summary>Where the traffic manager makes its counts known to the vehicles, in the current engine.</summary>
public static class TrafficCounts
{
    public static ITrafficCounts? Manager
    {
        get => SingleInstances.Current.Get<ITrafficCounts>();
        set => SingleInstances.Current.Set(value);
    }
}
