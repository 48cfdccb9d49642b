namespace ConcreteCrown.Platform.Traffic;

/// <summary>Who made a traffic car, told when the traffic system takes it off the road (far and unseen, flipped, stuck or off the road).</summary>
public interface ITrafficOwner
{
    void Release(TrafficDriver car);
}
