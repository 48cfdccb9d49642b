using System.Numerics;
using ConcreteCrown.Game.Content.City;

namespace ConcreteCrown.Game.Tests.Content;

/// <summary>
/// The six missions laid out in the game's city: every place a mission puts someone or something
/// (the player, the tank and the helicopter, check points, enemies and their patrol ways, gifts,
/// doors, pick-ups, the mission's own cars, drop zones and the camera's view of them) is in the open, neither inside a building nor on the harbour's water.
/// </summary>
public sealed class MissionPlacesTests
{
    // A character's half width: a point this close to a wall is already in it.
    private const float Margin = 0.4f;

    private const float CarHalfLength = 2.4f;

    [Fact]
    public void Every_place_a_mission_uses_is_in_the_open()
    {
        CityLayout city = CityLayout.Generate(CityLayout.GameSeed);
        var blocked = new List<string>();
        foreach (MissionPlan plan in MissionCatalogue.Plans(city))
        {
            foreach ((string what, Vector3 at) in Places(plan))
            {
                CityBuilding? wall = city.Buildings.FirstOrDefault(b => Inside(b, at));
                if (wall is not null) blocked.Add($"{plan.Key} {what} {at} is inside {wall.Name}");
                else if (city.IsOnWater(at)) blocked.Add($"{plan.Key} {what} {at} is on the water");
            }
            foreach ((string what, Vector3 at) in Views(plan))
            {
                // A camera may look from over the water, never from inside a wall.
                if (city.Buildings.FirstOrDefault(b => Inside(b, at)) is { } wall) blocked.Add($"{plan.Key} {what} {at} is inside {wall.Name}");
            }
        }
        Assert.Empty(blocked);
    }

    private static bool Inside(CityBuilding b, Vector3 at) =>
        at.X > b.Min.X - Margin && at.X < b.Max.X + Margin && at.Z > b.Min.Z - Margin && at.Z < b.Max.Z + Margin && at.Y < b.Max.Y;

    private static IEnumerable<(string, Vector3)> Places(MissionPlan plan)
    {
        yield return ("start", plan.PlayerStart);
        if (plan.TankAt is { } tank) yield return ("tank", tank);
        if (plan.HeliAt is { } heli) yield return ("helicopter", heli);
        foreach (Vector3 gift in plan.Gifts) yield return ("gift", gift);
        foreach (DoorPlan door in plan.Doors) yield return (door.Name, door.At);
        foreach (PickupPlan pickup in plan.Pickups) yield return ($"{pickup.Gun} {pickup.Kind}", pickup.At);
        foreach (CarPlan car in plan.Cars)
        {
            // The whole car, nose to tail, not just its middle.
            Vector3 along = Vector3.Transform(Vector3.UnitZ, Axes.FromEuler(0f, car.Yaw, 0f)) * CarHalfLength;
            yield return ("car", car.At);
            yield return ("car's nose", car.At + along);
            yield return ("car's tail", car.At - along);
        }
        for (int i = 0; i < plan.Tasks.Count; i++)
        {
            TaskPlan task = plan.Tasks[i];
            yield return ($"task {i} {task.Kind}", task.At);
            foreach (SoldierPost post in task.Soldiers) yield return ($"task {i} soldier", post.Position);
            foreach (PatrolPost post in task.Patrols)
            {
                yield return ($"task {i} patrol", post.Position);
                foreach (Vector3 way in post.Path) yield return ($"task {i} patrol way", way);
            }
            foreach ((Vector3 at, float _) in task.Tanks) yield return ($"task {i} enemy tank", at);
            if (task.Commandos > 0) yield return ($"task {i} drop zone", task.DropZone);
        }
    }

    // The camera watching a commando drop, and its sight line to the zone.
    private static IEnumerable<(string, Vector3)> Views(MissionPlan plan)
    {
        for (int i = 0; i < plan.Tasks.Count; i++)
        {
            TaskPlan task = plan.Tasks[i];
            if (task.Commandos == 0) continue;
            Vector3 view = task.DropZone + (task.DropViewOffset ?? MissionSiteBuilder.DropViewOffset);
            Vector3 aim = task.DropZone + new Vector3(0f, MissionSiteBuilder.DropViewAim, 0f);
            for (int k = 0; k <= 10; k++) yield return ($"task {i} drop view's sight line", Vector3.Lerp(view, aim, k / 10f));
        }
    }
}
