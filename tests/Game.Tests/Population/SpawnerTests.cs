/*
 * Runs the spawner, the traffic counters and the clearing of distant pedestrians in a headless
 * street built by StreetScene. A test loads its own scene, sets public limits or flags, lets
 * simulated time pass with RunFor, RunUntil or Step, and compares the counters with the objects
 * present. Scenes loaded without the spawner get their pedestrians from scene.Pedestrian, which
 * raises currentHumans itself. Limits are set after loading, so they govern the spawns that
 * follow, not the stock made during the load.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Population;

public sealed class SpawnerTests
{
    [Fact]
    public void Pedestrians_come_every_two_seconds_on_the_sidewalks_near_the_player_up_to_the_limit()
    {
        using StreetScene scene = StreetScene.Load(spawner: true);
        // At one spawn every two seconds the run of twenty seconds has time for about ten, so it
        // is this limit and not the clock that stops the count at four.
        scene.Traffic.maxHumans = 4;

        scene.Host.RunFor(20f);

        AICharacterControl[] people = GameObject.FindObjectsOfType<AICharacterControl>();
        Assert.Equal(4, scene.Traffic.currentHumans);
        Assert.Equal(4, people.Length);
        Assert.All(people, p =>
        {
            // Both checks look at where people are after walking, not only where they appeared:
            // within 60 m of the player, and no more than 0.6 m from ground of area mask 1.
            Assert.True(Vector3.Distance(p.Transform.Position, scene.Player.Transform.Position) < 60f);
            Assert.True(Navigation.SamplePosition(p.Transform.Position, out _, 0.6f, 1));
        });
    }

    [Fact]
    public void A_killed_pedestrian_makes_room_for_the_next_one()
    {
        using StreetScene scene = StreetScene.Load(spawner: true);
        scene.Traffic.maxHumans = 2;
        Assert.True(scene.Host.RunUntil(() => scene.Traffic.currentHumans == 2, 20f));

        // Damage of 500 kills in one hit. The count is read with no step in between, so the death
        // has to take the pedestrian off at once.
        GameObject.FindObjectOfType<AICharacterControl>()!.OnBulletEffect(500, Vector3.UnitX);
        Assert.Equal(1, scene.Traffic.currentHumans);

        // The limit is still two, so the place freed by the death is the only one the spawner can
        // fill.
        Assert.True(scene.Host.RunUntil(() => scene.Traffic.currentHumans == 2, 20f));
        Assert.Equal(1, scene.Flow.Controller.killCount.totalCivilianKill);
    }

    [Fact]
    public void Officers_share_the_pedestrians_countdown_and_their_limit_caps_the_scene()
    {
        using StreetScene scene = StreetScene.Load(spawner: true);
        CreateAI spawner = scene.Spawner!;
        // The scene registers a pedestrian template only, so the test supplies an officer: a bare
        // object whose agent is confined to area mask 1.
        var officer = new Template("PoliceOfficer", root => root.AddComponent<NavAgent>().AreaMask = 1);
        scene.Traffic.policeManTemplates.Add(officer);
        // High enough that pedestrians never meet their own limit in twenty seconds; what holds
        // their number down is the countdown shared with the officers.
        scene.Traffic.maxHumans = 100;

        spawner.ActivatePoliceMan(2);
        scene.Host.RunFor(20f);

        Assert.True(spawner.isPolice && spawner.isPoliceMan);
        Assert.Equal(2, scene.Traffic.maxPoliceMan);
        Assert.Equal(2, scene.Traffic.currentPoliceMan);
        // Pedestrians and officers alternate, so each spawns about every four seconds of the twenty.
        Assert.InRange(scene.Traffic.currentHumans, 5, 11);

        // Raising the limit from two to three while officers are out adds just one, since the two
        // already there still count towards it.
        spawner.ActivatePoliceMan(3);
        scene.Host.RunFor(10f);
        Assert.Equal(3, scene.Traffic.currentPoliceMan);
    }

    [Fact]
    public void The_police_switches_set_their_flags_and_limits_and_calling_off_clears_standing_cars()
    {
        using StreetScene scene = StreetScene.Load(spawner: true);
        CreateAI spawner = scene.Spawner!;
        // The controller's RefClass has to hold this same spawner, so that game code going through
        // the controller reaches it.
        Assert.Same(spawner, scene.Flow.Controller.RefClass.creatAI);
        StandingCar stopped = new GameObject("Stopped").AddComponent<StandingCar>();
        // The flag is the only difference between the two cars: the other keeps the default false,
        // which counts as still in use and spares it.
        stopped.IsStandingEmpty = true;
        StandingCar chasing = new GameObject("Chasing").AddComponent<StandingCar>();

        // A limit of zero still raises the police and vehicle flags, so the flags say what is
        // switched on and the limit says how many may come.
        spawner.ActivatePoliceVehicle(0);
        Assert.Equal((true, true, false, 0), (spawner.isPolice, spawner.isPoliceVehicle, spawner.isPoliceMan, scene.Traffic.maxPoliceVehicle));

        spawner.DeactivatePolice();
        // The step lets the removal take effect; a removed component then compares equal to null
        // although the variable still refers to it.
        scene.Host.Step();

        Assert.Equal((false, false, false), (spawner.isPolice, spawner.isPoliceVehicle, spawner.isPoliceMan));
        Assert.True(stopped == null);
        Assert.False(chasing == null);
    }

    [Fact]
    public void Two_civilians_killed_in_mission_counting_call_in_officers_and_a_car()
    {
        using StreetScene scene = StreetScene.Load(GameType.Free, spawner: true);
        CreateAI spawner = scene.Spawner!;
        // Set directly instead of through ActivatePoliceMan, so isPoliceMan starts false and only
        // the second killing can turn it on.
        spawner.isPolice = true;

        scene.Pedestrian(new Vector3(0f, 0f, 20f)).OnBulletEffect(500, Vector3.UnitX);
        Assert.False(spawner.isPoliceMan);
        scene.Pedestrian(new Vector3(4f, 0f, 20f)).OnBulletEffect(500, Vector3.UnitX);

        Assert.True(spawner.isPoliceMan && spawner.isPoliceVehicle);
        Assert.Equal((2, 1), (scene.Traffic.maxPoliceMan, scene.Traffic.maxPoliceVehicle));
    }

    [Fact]
    public void Pedestrians_left_far_behind_are_cleared_and_counted_off_once()
    {
        using StreetScene scene = StreetScene.Load();
        AICharacterControl near = scene.Pedestrian(new Vector3(0f, 0f, 20f));
        AICharacterControl far = scene.Pedestrian(new Vector3(50f, 0f, 40f));
        AICharacterControl dead = scene.Pedestrian(new Vector3(-50f, 0f, 40f));
        dead.OnBulletEffect(500, Vector3.UnitX);
        // Three were counted in and the killed one has already been taken off, which leaves two.
        Assert.Equal(2, scene.Traffic.currentHumans);

        // The move puts near 75 m away and far about 107 m (50 across, 95 along). Only far has its
        // clearDistance lowered to 60, so near stays.
        scene.Player.Transform.Position = new Vector3(0f, 0f, -55f);
        far.GetComponent<Despawner>()!.clearDistance = 60f;
        scene.Host.RunFor(1f);

        Assert.True(far == null, "the pedestrian 100 m away is cleared");
        Assert.False(near == null);
        // Three less the death less the clearing gives one. If the dead body were counted off a
        // second time when cleared, the result would be zero.
        Assert.Equal(1, scene.Traffic.currentHumans);
    }

    [Fact]
    public void The_street_s_people_are_made_while_the_scene_loads_and_come_out_without_new_builds()
    {
        using StreetScene scene = StreetScene.Load(spawner: true);
        CreateAI spawner = scene.Spawner!;
        int stocked = scene.Traffic.maxHumans;
        // Some pedestrians may already be out after the first step, so those idle and those on the
        // street are added together to give the full stock.
        Assert.Equal(stocked, spawner.IdleCount(PopulationTemplates.Pedestrian) + scene.Traffic.currentHumans);

        Assert.True(scene.Host.RunUntil(() => scene.Traffic.currentHumans == 3, 20f));

        Assert.Equal(stocked - 3, spawner.IdleCount(PopulationTemplates.Pedestrian));
        Assert.Equal(3, GameObject.FindObjectsOfType<AICharacterControl>().Length);
        // With inactive objects included the total is still the stock, which shows that the three
        // on the street were taken from it and not built anew.
        Assert.Equal(stocked, GameObject.FindObjectsOfType<AICharacterControl>(includeInactive: true).Length);
    }

    [Fact]
    public void A_pedestrian_cleared_while_hurt_comes_back_whole_and_walking()
    {
        using StreetScene scene = StreetScene.Load(spawner: true);
        CreateAI spawner = scene.Spawner!;
        scene.Traffic.maxHumans = 1;
        Assert.True(scene.Host.RunUntil(() => scene.Traffic.currentHumans == 1, 5f));
        GameObject human = spawner.LastHuman!;
        AICharacterControl civilian = human.GetComponent<AICharacterControl>()!;
        Animator animator = human.GetComponentInChildren<Animator>()!;
        Despawner despawner = human.GetComponent<Despawner>()!;

        // Ten points wound without killing, so the pedestrian goes back into the stock with less
        // than full health.
        civilian.OnBulletEffect(10, Vector3.UnitX);
        // At zero distance any pedestrian is too far off and gets cleared. The distance is put
        // back before the next spawn, or the pedestrian would be cleared again on its return.
        despawner.clearDistance = 0f;
        Assert.True(scene.Host.RunUntil(() => !human.ActiveSelf, 2f), "a pedestrian past the clearing distance leaves the street");
        Assert.Equal(0, scene.Traffic.currentHumans);
        despawner.clearDistance = 90f;

        Assert.True(scene.Host.RunUntil(() => scene.Traffic.currentHumans == 1, 5f));
        // The same object has to come back, otherwise the health and animator checks below would
        // pass on a pedestrian that was never hurt.
        Assert.Same(human, spawner.LastHuman);
        Assert.True(human.ActiveInHierarchy);
        Assert.Equal(civilian.totalHealth, civilian.currentHealth);
        Assert.False(animator.GetBool(AICharacterControl.HittedBool));
        Vector3 start = human.Transform.Position;
        scene.Host.RunFor(4f);
        Assert.True(civilian.agent!.Enabled);
        Assert.True(Vector3.Distance(start, human.Transform.Position) > 1f, "the reused pedestrian walks on");
    }

    /// <summary>
    /// The least a standing vehicle needs: a flag the test sets by hand, with no driver or physics
    /// behind it.
    /// </summary>
    private sealed class StandingCar : Behaviour, IStandingVehicle
    {
        public bool IsStandingEmpty { get; set; }
    }
}
