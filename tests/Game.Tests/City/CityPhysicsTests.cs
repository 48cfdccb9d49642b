/*
 * Checks the collision side of the built city by casting rays, dropping bodies and searching with
 * spheres, then comparing the hits with the layout's own heights, names and positions. The
 * constructor builds the scene and steps the host once before a test runs. Each test has its own
 * instance and host, so dropped bodies don't carry over. Down is the common downward probe, which
 * ignores triggers unless told otherwise.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.City;

/// <summary>The built city is solid where it looks solid: roofs, ground, curbs and the quay, with the fall zone under the water.</summary>
public sealed class CityPhysicsTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly CityLayout layout = CitySeeds.Layout(CityLayout.GameSeed);

    public CityPhysicsTests()
    {
        host = new HeadlessHost(engine => engine.Scenes.Register("CityFixture", 0, scene => CityBuilder.Build(layout)));
        host.LoadScene("CityFixture");
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private static RaycastHit Down(Vector3 at, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        // The ray starts 200 above the point and reaches 200 below it, so it covers roofs under
        // that height as well as the water bed. A miss fails here, so callers can rely on the
        // returned hit.
        Assert.True(Physics.Raycast(at + new Vector3(0f, 200f, 0f), -Vector3.UnitY, out RaycastHit hit, 400f, LayerMask.AllLayers, triggers), $"nothing under {at}");
        return hit;
    }

    [Fact]
    public void A_ray_cast_down_onto_a_building_lands_on_its_roof()
    {
        foreach (CityBuilding building in layout.Buildings)
        {
            RaycastHit hit = Down(building.BaseCentre);
            // The first collider met from above must be the building itself, so anything
            // overhanging the middle of the roof would show up as a wrong name.
            Assert.Equal(building.Name, hit.Collider!.GameObject.Name);
            Assert.Equal(CityTags.Building, hit.Collider.Tag);
            Assert.Equal(building.Max.Y, hit.Point.Y, 2);
        }
    }

    public static TheoryData<GroundSurface, string> Surfaces => new()
    {
        { GroundSurface.Dirt, CityTags.Dirt },
        { GroundSurface.Road, CityTags.Road },
        { GroundSurface.Crossing, CityTags.Road },
        { GroundSurface.Junction, CityTags.Road },
        { GroundSurface.Sidewalk, GameObject.Untagged },
        { GroundSurface.Grass, GameObject.Untagged },
        { GroundSurface.Quay, GameObject.Untagged },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void The_ground_under_each_patch_is_solid_at_its_height_and_tagged_by_surface(GroundSurface surface, string tag)
    {
        GroundPatch[] patches = [.. layout.Ground.Where(g => g.Surface == surface)];
        Assert.NotEmpty(patches);
        foreach (GroundPatch patch in patches)
        {
            // A point of the patch clear of buildings, trees and containers.
            Vector3? open = null;
            // Tries nine points on the patch's diagonal, from (0.1, 0.9) to (0.9, 0.1), staying
            // off its edges, and keeps the first with 0.3 of clearance.
            for (int i = 1; i < 10 && open is null; i++)
            {
                // PointAt returns a flat point whose Y is the world's Z, so it goes into the third
                // component below.
                Vector2 p = patch.Area.PointAt(i / 10f, (10 - i) / 10f);
                var candidate = new Vector3(p.X, patch.Height, p.Y);
                if (!layout.IsBlocked(candidate, 0.3f)) open = candidate;
            }
            // A patch with all nine points blocked is passed over, since a ray there could land on
            // an obstacle instead of the ground.
            if (open is null) continue;
            RaycastHit hit = Down(open.Value);
            Assert.Equal(patch.Height, hit.Point.Y, 2);
            Assert.Equal(tag, hit.Collider!.Tag);
        }
    }

    [Fact]
    public void The_water_lets_things_through_into_the_fall_zone_above_the_bed()
    {
        var overWater = new Vector3(30f, 0f, layout.Water.Area.Centre.Y);
        // Two rays down the same line differ only in how they treat triggers: this one passes
        // through the fall zone to the bed, the next stops at the zone.
        RaycastHit solid = Down(overWater);
        Assert.Equal(layout.Water.BedHeight, solid.Point.Y, 2);
        RaycastHit zone = Down(overWater, QueryTriggerInteraction.Collide);
        Assert.NotNull(zone.Collider!.GetComponent<LowerGround>());
        Assert.True(zone.Collider.IsTrigger);
        // The top of the zone lies strictly between bed and quay, so a falling body enters it
        // before landing, and the quay's surface stays above it.
        Assert.True(zone.Point.Y < layout.Water.QuayHeight && zone.Point.Y > layout.Water.BedHeight);
    }

    [Fact]
    public void A_body_dropped_off_the_quay_falls_into_the_fall_zone()
    {
        var ball = new GameObject("Faller");
        // Two units past the edge leaves the ball of radius 0.4 clear of the quay by 1.6 as it
        // falls.
        ball.Transform.Position = new Vector3(-40f, 1.5f, layout.Water.QuayEdgeZ + 2f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        // The probe is attached before the simulation runs, so the first entry into the zone is
        // recorded.
        var probe = ball.AddComponent<TriggerProbe>();
        Assert.True(host.RunUntil(() => probe.Entered.Any(c => c.GetComponent<LowerGround>() is not null), 3f), "the body never reached the fall zone");
        // And it comes to rest on the bed rather than falling out of the world.
        host.RunFor(3f);
        // The position is the ball's centre, so at rest on the bed it sits 0.4 above BedHeight.
        Assert.InRange(ball.Transform.Position.Y, layout.Water.BedHeight, layout.Water.SurfaceHeight);
    }

    [Fact]
    public void A_body_on_the_sidewalk_rests_on_it()
    {
        Vector3 spawn = layout.Spot("PlayerSpawn").Position;
        var ball = new GameObject("Rester");
        // The centre starts 1 above the spawn point, so the ball of radius 0.4 drops 0.6 before
        // touching the sidewalk.
        ball.Transform.Position = spawn + new Vector3(0f, 1f, 0f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        host.RunFor(2f);
        // Up on the curb, not down at road level (which would put it at 0.4).
        Assert.InRange(ball.Transform.Position.Y, spawn.Y + 0.35f, spawn.Y + 0.45f);
    }

    [Fact]
    public void Lamp_posts_and_traffic_light_posts_are_solid()
    {
        // Lamps and traffic lights form one list before every eleventh entry is taken, so the
        // sample runs across both kinds.
        var posts = layout.Props.Where(p => p.Kind == PropKind.StreetLamp).Select(p => p.Position)
            .Concat(layout.TrafficLights.Select(l => l.Position)).Where((_, i) => i % 11 == 0).ToList();
        Assert.NotEmpty(posts);
        foreach (Vector3 post in posts)
        {
            // From two metres off, at knee height, straight at the post.
            Vector3 from = post + new Vector3(-2f, 0.5f, 0f);
            Assert.True(Physics.Raycast(from, Vector3.UnitX, out RaycastHit hit, 3f), $"the post at {post} is not solid");
            // The ray starts 2 from the post's centre, so a hit between 1.7 and 2 means a surface
            // at most 0.3 from the centre. A nearer obstacle fails the lower bound.
            Assert.InRange(hit.Distance, 1.7f, 2f);
        }
    }

    [Fact]
    public void Road_nodes_are_found_by_a_sphere_search_and_a_ray_from_one_lands_on_the_road()
    {
        CityMap map = CityMap.Current!;
        RoadNode node = layout.RoadNodes[layout.RoadNodes.Length / 2];
        Collider[] near = Physics.OverlapSphere(node.Position, 20f, LayerMask.AllLayers, QueryTriggerInteraction.Collide);
        // NodeOf leads from a collider's object to its road node and gives null for objects that
        // aren't nodes, which is why the next check filters on it.
        Assert.Contains(near, c => map.NodeOf(c.GameObject) == node);
        // Every node found lies within the search radius (plus its own sphere).
        Assert.All(near.Where(c => map.NodeOf(c.GameObject) is not null), c => Assert.InRange(Vector3.Distance(c.Transform.Position, node.Position), 0f, 20f + CityBuilder.RoadNodeRadius));

        // A node's sphere touches nothing of the city but itself, so it costs no standing overlap.
        foreach (RoadNode other in layout.RoadNodes.Where((_, i) => i % 7 == 0))
        {
            // The centre comes from the collider's bounds because the sphere need not be centred
            // on node.Position, which the ray below shows to be just over the road.
            Vector3 centre = map.RoadNodeObject(other.Index).GetComponent<SphereCollider>()!.Bounds.Center;
            // Triggers are included, so the search finds the node's own sphere. Single fails on
            // none as well as on two, which rules out an empty search passing.
            Collider only = Assert.Single(Physics.OverlapSphere(centre, CityBuilder.RoadNodeRadius, LayerMask.AllLayers, QueryTriggerInteraction.Collide));
            Assert.Same(map.RoadNodeObject(other.Index), only.GameObject);
        }

        Assert.True(Physics.Raycast(node.Position + Vector3.UnitY, -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Equal(CityTags.Road, hit.Collider!.Tag);
        Assert.Equal(0f, hit.Point.Y, 2);
    }

    /// <summary>
    /// Keeps a running list of colliders entered, so an entry that happens between two polls of
    /// RunUntil is still seen.
    /// </summary>
    private sealed class TriggerProbe : Behaviour
    {
        public List<Collider> Entered { get; } = [];

        protected override void OnTriggerEnter(Collider other) => Entered.Add(other);
    }
}
