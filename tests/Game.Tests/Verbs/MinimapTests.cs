/*
 * Checks the marks, north sign and route that a MapLayout works out for the minimap and the big
 * map, and that the city's still picture holds nothing that moves. Each test loads a PlayWorld,
 * places the player or turns the camera, and steps the host where the view has to catch up. The
 * layout tests then call Lay, which fills the view's layout from the engine's current icons, and
 * compare it with positions worked out separately, mostly through WorldToMap. A layout describes
 * the moment it was laid, so Lay must be called again after a change.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Content.Vehicles;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Verbs;

/// <summary>What the HUD's minimap shows of the real city, laid out as the window draws it.</summary>
public sealed class MinimapTests
{
    /// <summary>
    /// The nearest-vehicle test expects exactly one mark for each of these groups, so the loaded
    /// city must hold at least one vehicle of every kind listed.
    /// </summary>
    private static readonly int[] VehicleGroups = [GameplayVehicles.MapGroupCar, GameplayVehicles.MapGroupBike, GameplayVehicles.MapGroupTank, GameplayVehicles.MapGroupHelicopter];

    private static MapView Minimap(PlayWorld w) => w.World.Hud.Minimap!.View!;

    /// <summary>
    /// The result stays on the view as well as being returned, which lets a test read view.Layout
    /// directly after this call.
    /// </summary>
    private static MapLayout Lay(PlayWorld w, MapView view)
    {
        view.Layout.Lay(view, RenderWorld.Of(w.Host.Engine).Icons);
        return view.Layout;
    }

    /// <summary>
    /// The query is lazy: each enumeration reads the icons as they are then, including those the
    /// map leaves unmarked.
    /// </summary>
    private static IEnumerable<MapIcon> Icons(PlayWorld w, int group) => RenderWorld.Of(w.Host.Engine).Icons.Where(i => i.Group == group);

    /// <summary>
    /// Works out the expected icon without the layout's help. Squared distance gives the same order
    /// as distance, and First throws if the group has no icon.
    /// </summary>
    private static MapIcon NearestOf(PlayWorld w, int group) =>
        Icons(w, group).OrderBy(i => Vector3.DistanceSquared(i.Transform.Position, w.Player.Transform.Position)).First();

    [Fact]
    public void Only_the_nearest_vehicle_of_each_kind_is_marked_and_another_takes_its_place_as_the_player_moves()
    {
        using PlayWorld w = PlayWorld.Load();
        MapView view = Minimap(w);
        // With a single car the choice of the nearest would prove nothing, so the test first makes
        // sure there are at least three.
        Assert.True(Icons(w, GameplayVehicles.MapGroupCar).Count() > 2, "the city parks several cars");
        MapLayout layout = Lay(w, view);
        foreach (int group in VehicleGroups)
        {
            MapMark[] shown = [.. layout.Marks.Where(m => m.Icon.Group == group)];
            Assert.True(shown.Length == 1, $"group {group} shows {shown.Length} markers of {Icons(w, group).Count()}");
            Assert.Same(NearestOf(w, group), shown[0].Icon);
        }

        MapIcon before = layout.Marks.Single(m => m.Icon.Group == GameplayVehicles.MapGroupCar).Icon;
        // The car farthest from the one now marked is chosen, so that standing beside it clearly
        // makes it the nearest.
        MapIcon other = Icons(w, GameplayVehicles.MapGroupCar).OrderByDescending(i => Vector3.Distance(i.Transform.Position, before.Transform.Position)).First();
        w.StandBeside(other.GameObject, 2f);
        layout = Lay(w, view);
        // Single also fails if the old car keeps its mark next to the new one.
        MapIcon now = layout.Marks.Single(m => m.Icon.Group == GameplayVehicles.MapGroupCar).Icon;
        Assert.Same(other, now);
        Assert.Equal(MapMarkShape.Icon, layout.Marks.Single(m => m.Icon == now).Shape);
    }

    [Fact]
    public void A_marker_beyond_the_edge_is_an_arrow_on_the_rim_pointing_its_way_and_a_near_one_sits_where_it_is()
    {
        using PlayWorld w = PlayWorld.Load();
        MapView view = Minimap(w);
        MissionPoint[] points = [.. w.World.Manager.TotalMissions.Select(o => o.GetComponent<MissionPoint>()!).Where(p => p.GameObject.ActiveInHierarchy)];
        MissionPoint near = points[0];
        // Standing 12 units from the first point keeps it inside the minimap while others fall
        // outside, so both branches of the loop are reached.
        w.StandAt(near.Transform.Position + new Vector3(12f, 0f, 0f));
        w.Host.Step(2);
        MapLayout layout = Lay(w, view);
        float half = view.Resolution * 0.5f;
        var mid = new Vector2(half);
        int arrows = 0;
        foreach (MissionPoint point in points)
        {
            MapIcon icon = point.GetComponent<MapIcon>()!;
            // WorldToMap still gives a pixel when it returns false; that off-map position supplies
            // the true direction for the arrow check below.
            bool inside = view.WorldToMap(point.Transform.Position, out Vector2 actual);
            MapMark mark = layout.Marks.Single(m => m.Icon == icon);
            if (inside)
            {
                Assert.Equal(MapMarkShape.Icon, mark.Shape);
                Assert.Equal(actual, mark.Pixel);
                continue;
            }
            arrows++;
            Assert.Equal(MapMarkShape.EdgeArrow, mark.Shape);
            Vector2 off = mark.Pixel - mid;
            // The arrow's centre is held back from the edge by half the icon plus an inset. With a
            // resolution of 200, a size of 16 and an inset of 4, for example, the rim would lie
            // 100 - (8 + 4) = 88 pixels from the middle.
            float rim = half - (icon.Size * 0.5f + MapLayout.ArrowInset);
            // The larger of the two offsets is compared because the rim is a square: an arrow on a
            // side may sit anywhere along it.
            Assert.Equal(rim, MathF.Max(MathF.Abs(off.X), MathF.Abs(off.Y)), 2);
            // A dot product of unit vectors above 0.999 allows an error of about 2.5 degrees.
            Assert.True(Vector2.Dot(MapLayout.Outward(view, mark.Pixel), Vector2.Normalize(actual - mid)) > 0.999f, $"the arrow for {point.Name} points its way");
        }
        // Without this count the test would pass with no arrow ever checked.
        Assert.True(arrows > 0, "some mission points lie beyond the minimap");
        Assert.Contains(layout.Marks, m => m.Icon == near.GetComponent<MapIcon>() && m.Shape == MapMarkShape.Icon);
    }

    /// <summary>
    /// x and y give the side of the map, from its middle, where north should appear. At yaw 0 the
    /// expected y is half - (half - NorthInset) = NorthInset, at the low-y edge; at yaw 90 the same
    /// sum puts x at NorthInset instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(90f, -1f, 0f)]
    [InlineData(180f, 0f, 1f)]
    [InlineData(-90f, 1f, 0f)]
    public void North_is_marked_on_the_rim_on_the_side_north_lies_as_the_view_turns(float lookYaw, float x, float y)
    {
        using PlayWorld w = PlayWorld.Load();
        MapView view = Minimap(w);
        ThirdPersonCamera orbit = w.Player.GetComponent<ThirdPersonController>()!.CameraRig!;
        orbit.Yaw = lookYaw;
        // The view turns with the camera rig, so it needs steps to take up the new yaw before the
        // layout is laid.
        w.Host.Step(3);
        Vector2 north = Lay(w, view).North ?? throw new Xunit.Sdk.XunitException("the minimap marks north");
        float half = view.Resolution * 0.5f;
        Vector2 expected = new Vector2(half) + new Vector2(x, y) * (half - MapLayout.NorthInset);
        Assert.True(Vector2.Distance(expected, north) < 3f, $"looking along {lookYaw} degrees north is at {north}, not {expected}");
    }

    [Fact]
    public void The_phone_job_s_way_is_laid_on_the_minimap_and_the_big_map_from_the_player_to_the_job_until_the_player_gets_there()
    {
        using PlayWorld w = PlayWorld.Load();
        w.World.Hud.RingCaller();
        w.Host.Step(2);
        MissionCaller caller = w.World.Hud.CallerPanel!.GetComponentInChildren<MissionCaller>()!;
        // The call is answered only once the player's line has appeared, with a limit of 10 on the
        // wait.
        w.Host.RunUntil(() => caller.playerMsg.Length > 0, 10f);
        w.World.Press(caller.yesBtn);
        w.Host.Step(3);
        PhoneJob job = GameObject.FindObjectOfType<PhoneJob>()!;
        MissionPoint target = job.Target!;
        MapView mini = Minimap(w);
        MapLayout layout = Lay(w, mini);
        Assert.Equal(job.Route.Count, layout.Route.Count);
        // At least two points are needed for the first and last checks below to look at different
        // ends of the way.
        Assert.True(layout.Route.Count >= 2);
        Assert.True(Vector2.Distance(layout.Route[0], new Vector2(mini.Resolution * 0.5f)) < 2f, "the way starts at the player, in the minimap's middle");
        // The returned flag is ignored because the job may lie beyond the minimap; the route's
        // last point is expected at its true pixel even then.
        mini.WorldToMap(target.Transform.Position, out Vector2 goal);
        Assert.True(Vector2.Distance(layout.Route[^1], goal) < 1f, "and ends at the job");
        MapIcon marker = target.Transform.Find("JobMarker")!.GetComponent<MapIcon>()!;
        Assert.Contains(layout.Marks, m => m.Icon == marker);

        w.Controls.ShowBigMap(true);
        w.Host.Step();
        MapView big = w.Controls.panels.bigMap!.GetComponentInChildren<MapView>()!;
        MapLayout whole = Lay(w, big);
        Assert.Equal(job.Route.Count, whole.Route.Count);
        // On the big map the player's pixel is worked out instead of being taken as the middle.
        big.WorldToMap(w.Player.Transform.Position, out Vector2 me);
        Assert.True(Vector2.Distance(whole.Route[0], me) < 2f);
        // The big map must show the job as a plain icon, whereas on the minimap either shape was
        // accepted.
        Assert.Contains(whole.Marks, m => m.Icon == marker && m.Shape == MapMarkShape.Icon);
        w.Controls.ShowBigMap(false);

        // Three units from the target counts as having arrived, which ends the job's route and
        // removes its marker.
        w.StandAt(target.Transform.Position + new Vector3(3f, 0f, 0f));
        w.Host.Step(3);
        Assert.Empty(Lay(w, mini).Route);
        // Relies on the Lay call just above having refreshed mini.Layout.
        Assert.DoesNotContain(mini.Layout.Marks, m => m.Icon == marker);
    }

    [Fact]
    public void Both_maps_show_the_city_from_a_picture_drawn_once_and_leave_all_that_moves_to_their_icons()
    {
        using PlayWorld w = PlayWorld.Load();
        w.Controls.ShowBigMap(true);
        w.Host.Step();
        MapView big = w.Controls.panels.bigMap!.GetComponentInChildren<MapView>()!;
        Transform city = GameObject.FindObjectOfType<CityMap>()!.Transform;
        // Both views must name the same city root as their still world, so the checks below on
        // that one root cover both maps.
        Assert.Same(city, Minimap(w).StillWorld);
        Assert.Same(city, big.StillWorld);
        w.Controls.ShowBigMap(false);

        // What the picture holds stays where it was drawn: nothing under the city moves by itself or carries a marker.
        Assert.Empty(city.GameObject.GetComponentsInChildren<MapIcon>(includeInactive: true));
        // Inactive children are searched too, since an object switched on later would be just as
        // wrong in a still picture. A kinematic body passes because physics forces do not move it.
        Assert.All(city.GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true), b => Assert.True(b.IsKinematic, $"{b.GameObject.Name} moves under the city"));
        foreach (GameObject vehicle in w.Bundles()) Assert.False(IsUnder(vehicle.Transform, city), $"{vehicle.Name} is drawn into the city's picture");
        Assert.False(IsUnder(w.Player.Transform, city));
    }

    /// <summary>
    /// Walks up the parents until it meets root or runs out of them; root itself counts as being
    /// under root.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (Transform? at = t; at is not null; at = at.Parent)
        {
            if (at == root) return true;
        }
        return false;
    }
}
