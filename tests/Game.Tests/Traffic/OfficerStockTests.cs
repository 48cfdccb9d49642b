using System.Numerics;
using ConcreteCrown.Game.Combat.Police;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Game.Tests.Reacting;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Traffic;

/// <summary>
/// Officers the player shoots down go back to the stock once their bodies have lain a while out
/// of sight, whole again: pursuit after pursuit is fought by the officers made while the scene
/// loaded, and nothing is built for them in play.
/// </summary>
public sealed class OfficerStockTests
{
    private const int Pursuits = 4;

    [Fact]
    public void Pursuit_after_pursuit_of_officers_shot_down_with_the_mouse_builds_no_officer_and_no_body_after_loading()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        world.World.Manager.NewMissionCallTime = 100000f;
        world.World.Hud.ShowCaller(false);
        world.World.Health.MaxHealth = 1e7f;
        world.World.Health.Heal(1e7f);
        HeadlessHost host = world.Host;
        ShooterManager shooter = world.World.Player.GetComponent<ShooterManager>()!;
        shooter.AddAmmo(GunKind.Pistol, 1000);
        var stocked = new HashSet<PoliceMan_Enemy>(GameObject.FindObjectsOfType<PoliceMan_Enemy>(includeInactive: true));
        var bodies = new HashSet<RagdolSettings>(GameObject.FindObjectsOfType<RagdolSettings>(includeInactive: true));
        Assert.True(stocked.Count < Pursuits * 2, "more officers fall than were ever built");
        var fallen = new HashSet<PoliceMan_Enemy>();
        var shotsBefore = new Dictionary<PoliceMan_Enemy, int>();
        bool foughtAgain = false;
        // Where the mouse is: it turns the view by how far it moves, so it is carried from shot to shot.
        // In play the window holds it captured, so however far the view turns it never reaches a HUD button.
        Vector2 pointer = Camera.ScreenSize * 0.5f;
        host.Engine.Input.PointerLocked = true;
        Vector3 home = world.World.Player.Transform.Position;
        Vector3 away = world.Layout.Junctions.OrderByDescending(j => Vector3.Distance(j.Centre, home)).First().Centre + new Vector3(6f, 0f, 20f);

        // Officers only in this story: no police car comes to bust the player or stand in the line of fire.
        world.Manager.policeVehicleTemplates.Clear();
        PoliceMan_Enemy[] OnFoot() => GameObject.FindObjectsOfType<PoliceMan_Enemy>();

        void NothingBuilt(string when)
        {
            foreach (PoliceMan_Enemy o in GameObject.FindObjectsOfType<PoliceMan_Enemy>(includeInactive: true)) Assert.True(stocked.Contains(o), $"an officer was built {when}");
            foreach (RagdolSettings b in GameObject.FindObjectsOfType<RagdolSettings>(includeInactive: true)) Assert.True(bodies.Contains(b), $"a dead body was built {when}");
        }

        for (int pursuit = 0; pursuit < Pursuits; pursuit++)
        {
            world.PutPlayer(pursuit % 2 == 0 ? home : away);
            for (int kills = 0; OnFoot().Count(o => !o.Dead) < 2 && kills < 8; kills++)
            {
                Kill(world, world.World.Pedestrian());
                host.RunUntil(() => OnFoot().Length >= 2, 2f);
            }
            PoliceMan_Enemy[] sent = OnFoot();
            Assert.True(sent.Length >= 2, $"officers came for pursuit {pursuit + 1}");
            NothingBuilt($"for pursuit {pursuit + 1}");
            foreach (PoliceMan_Enemy o in sent)
            {
                Assert.Equal(100f, o.TotalHelath);
                Assert.False(o.Dead);
                Assert.True(o.KeptBody is { ActiveSelf: false }, "a living officer's body is not lying about");
                Assert.True(o.GunObject!.Transform.IsChildOf(o.Transform), "a sent officer holds its gun");
                shotsBefore[o] = o.ShotsFired;
            }
            Assert.True(host.RunUntil(() => sent.All(o => o.Alerted && o.ShotsFired > shotsBefore[o]), 30f), $"the officers of pursuit {pursuit + 1} fire: " + string.Join("; ", sent.Select(o => $"{o.Name} alerted {o.Alerted} shots {o.ShotsFired} at {Vector3.Distance(o.Transform.Position, world.World.Player.Transform.Position):0.0} m {o.BasicBehavior}/{o.AlertMotions} canFire {o.canFire} hit {o.OnHit} agent {o.Agent!.RemainingDistance:0.0} {o.Agent.PathPending} {o.Agent.Enabled} dest {o.Agent.Destination} at {o.Transform.Position} wps {string.Join(",", o.CurrentWaypoints)} vel {o.Agent.Velocity} stopped {o.Agent.IsStopped} speed {o.Agent.Speed}")));
            foughtAgain |= sent.Any(fallen.Contains);

            // Every second officer killed calls the police off.
            foreach (PoliceMan_Enemy o in sent.Take(2))
            {
                ShootDown(world, o, ref pointer);
                fallen.Add(o);
                host.Step();
                Assert.False(o.GameObject.ActiveSelf, "a fallen officer's body takes its place");
                Assert.True(o.KeptBody!.ActiveInHierarchy);
                Assert.False(o.GunObject!.Transform.IsChildOf(o.Transform), "and its gun drops");
            }
            host.Step(2);
            Assert.False(world.Spawner.isPolice, "two officers down call the police off");

            // Away from the bodies they go, and the officers wait in the stock, whole.
            world.PutPlayer(pursuit % 2 == 0 ? away : home);
            Assert.True(host.RunUntil(() => sent.Take(2).All(o => !o.Dead), 15f), "the fallen officers are restored out of sight: " + string.Join("; ", sent.Select(o => $"kept {o.IsKept} dead {o.Dead} fell {o.FellAt:0.0} now {Time.Elapsed:0.0} body {o.KeptBody?.Transform.Position} player {world.World.Player.Transform.Position}")));
            Assert.All(sent.Take(2), o =>
            {
                Assert.False(o.GameObject.ActiveSelf);
                Assert.False(o.KeptBody!.ActiveSelf);
                Assert.True(o.GunObject!.Transform.IsChildOf(o.Transform));
                Assert.Equal(100f, o.TotalHelath);
                Assert.False(o.DeathReported);
            });
        }
        NothingBuilt("after all the pursuits");
        Assert.True(foughtAgain, "officers who fell came back and fired again");
    }

    // The player stands a few metres off and shoots the officer with the mouse until it falls.
    private static void ShootDown(TrafficWorld world, PoliceMan_Enemy officer, ref Vector2 pointer)
    {
        for (int shots = 0; !officer.Dead && shots < 30; shots++)
        {
            if (shots % 6 == 0)
            {
                world.PutPlayer(InSight(officer));
            }
            ShootingTests.MouseOnto(world.World, officer.Transform, ref pointer);
            ShootingTests.Click(world.Host, pointer);
            world.Host.Step(8);
        }
        ShooterManager shooter = world.World.Player.GetComponent<ShooterManager>()!;
        Assert.True(officer.Dead, $"the player's shots left the officer at {officer.TotalHelath} ({Vector3.Distance(officer.Transform.Position, world.World.Player.Transform.Position):0.0} m, {shooter.CurrentGun?.InMagazine} in the gun, {shooter.CurrentGun?.Carried} carried))");
    }

    // A walkable spot a few metres before the officer, as near the view's heading as may be (so the
    // mouse only has to nudge the crosshair onto it), with nothing between.
    private static Vector3 InSight(PoliceMan_Enemy officer)
    {
        Vector3 ahead = Camera.Main!.Transform.Forward;
        float yaw = MathF.Atan2(ahead.X, ahead.Z);
        Vector3 target = officer.Transform.Position + Vector3.UnitY * 1.2f;
        foreach (float turn in new[] { 0f, 30f, -30f, 60f, -60f, 90f, -90f, 135f, -135f, 180f })
        {
            float a = yaw + turn * MathF.PI / 180f;
            Vector3 back = new(MathF.Sin(a), 0f, MathF.Cos(a));
            if (!Navigation.SamplePosition(officer.Transform.Position - back * 6f, out NavHit stand, 1.5f, Navigation.AllAreas)) continue;
            Vector3 eye = stand.Position + Vector3.UnitY * 1.2f;
            Vector3 line = target - eye;
            if (Physics.Raycast(eye, Vector3.Normalize(line), out RaycastHit hit, line.Length(), LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                && !hit.Collider!.Transform.IsChildOf(officer.Transform)) continue;
            return stand.Position;
        }
        throw new Xunit.Sdk.XunitException($"no clear spot to shoot the officer at {officer.Transform.Position} from");
    }

    private static void Kill(TrafficWorld world, AICharacterControl civilian)
    {
        Collider body = civilian.GetComponent<Collider>()!;
        for (int i = 0; i < 3 && !civilian.IsDestroyed && civilian.Enabled; i++)
        {
            DamageRouting.Current.Deliver(new HitInfo { Collider = body, Damage = 60f, Kind = HitKind.Bullet, Point = body.Transform.Position + Vector3.UnitY, Direction = Vector3.UnitX, IsPlayer = true });
        }
        world.Host.Step();
    }
}
