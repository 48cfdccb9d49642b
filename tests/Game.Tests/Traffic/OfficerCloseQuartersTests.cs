/*
 * Sets an officer right in front of the player and checks the harm each does to the other. Both
 * tests listen to DamageRouting's Delivered event, keep only the hits that belong to the fight,
 * and compare them with the health lost. The officer is warped back to its distance before each
 * punch, or on each frame while it shoots, because it would otherwise move off. Punch sends the
 * same attack through the key, the gamepad or the on-screen button.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat.Police;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Traffic;

/// <summary>An officer and the player at arm's length, in the real gameplay scene: each hurts the other through the damage routing.</summary>
public sealed class OfficerCloseQuartersTests
{
    public enum PunchBy
    {
        Key,
        Gamepad,
        OnScreenButton,
    }

    [Theory]
    [InlineData(PunchBy.Key)]
    [InlineData(PunchBy.Gamepad)]
    [InlineData(PunchBy.OnScreenButton)]
    public void The_player_s_punch_hurts_an_officer_at_arm_s_length_and_the_fourth_fells_it(PunchBy by)
    {
        // The on-screen controls are shown in touch play.
        using TrafficWorld world = TrafficWorld.Load(spawning: false, store: s => s.SetInt(GameControl.TouchControlsKey, by == PunchBy.OnScreenButton ? 1 : 0));
        world.World.Manager.NewMissionCallTime = 100000f;
        world.World.Hud.ShowCaller(false);
        HeadlessHost host = world.Host;
        GameObject player = world.World.Player;
        if (by == PunchBy.OnScreenButton)
        {
            // The PUNCH button is the bare-handed layout's.
            host.TapKey(Key.H);
            // Time for the layout to change, since Punch looks for a button that is already
            // active.
            host.Step(60);
        }
        PoliceMan_Enemy officer = Facing(world, 0.9f);
        var punches = new List<HitInfo>();
        // Only melee hits on this officer count. The collider struck may sit on a child object, so
        // the officer is looked for among its parents.
        DamageRouting.Current.Delivered += h =>
        {
            if (h.Kind == HitKind.Melee && h.Collider.GetComponentInParent<PoliceMan_Enemy>() == officer) punches.Add(h);
        };

        for (int i = 1; i <= 4; i++)
        {
            // The officer stands where it was put, so the player's blow has a still target.
            officer.Agent!.Warp(player.Transform.Position + player.Transform.Forward * 0.9f);
            Punch(world, by);
            int landedAt = -1;
            for (int f = 0; f < 30; f++)
            {
                host.Step();
                // Keeps the first frame on which blow i has arrived; the later frames of the 30
                // leave it alone.
                if (landedAt < 0 && punches.Count == i) landedAt = f;
                // The first blow, before the officer can answer: the blood where the fist struck is theirs.
                if (i == 1 && landedAt == f) Assert.True(BloodAt(punches[^1].Point) >= 5, "a punch that lands draws blood");
            }
            // Exactly i, so each press lands one blow and never two.
            Assert.Equal(i, punches.Count);
            HitInfo blow = punches[^1];
            Assert.True(blow.IsPlayer);
            Assert.Same(player.Transform, blow.Attacker);
            if (i < 4)
            {
                // Health is worked out from the start, not from the last reading: with a damage of
                // 30 the three checks would expect 70, 40 and 10, and the fourth blow would kill.
                Assert.Equal(100f - i * MeleeDamage(player), officer.TotalHelath, 3);
                Assert.False(officer.Dead);
                Assert.True(officer.Alerted, "a punch alerts the officer");
            }
        }
        Assert.True(officer.Dead, $"four punches of {MeleeDamage(player)} fell an officer of 100 (left at {officer.TotalHelath})");
    }

    [Fact]
    public void An_officer_at_arm_s_length_shoots_the_player_and_the_shots_hurt_through_the_damage_routing()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        world.World.Manager.NewMissionCallTime = 100000f;
        world.World.Hud.ShowCaller(false);
        HeadlessHost host = world.Host;
        GameObject player = world.World.Player;
        PoliceMan_Enemy officer = Facing(world, 0.8f);
        // Alerted by hand, so the test does not depend on the officer noticing the player.
        officer.AlertNow();
        var shots = new List<HitInfo>();
        DamageRouting.Current.Delivered += h =>
        {
            if (h.Attacker == officer.Transform) shots.Add(h);
        };
        float health = world.World.Health.Health;

        // Counts game time by the host's frame length, so the run is 4 s at any frame rate.
        for (float t = 0f; t < 4f; t += host.FrameTime)
        {
            // Held at arm's length: the officer turns and fires rather than walking off.
            officer.Agent!.Warp(player.Transform.Position + player.Transform.Forward * 0.8f);
            host.Step();
        }

        Assert.True(officer.ShotsLanded >= 3, $"shots from arm's length land ({officer.ShotsLanded} of {officer.ShotsFired} in 4 s)");
        // The officer's own count must match the hits delivered, which shows that each landed shot
        // went through the routing.
        Assert.Equal(officer.ShotsLanded, shots.Count);
        Assert.All(shots, h => Assert.True(h.Collider.Transform.IsChildOf(player.Transform), $"struck {h.Collider.Name}, not the player"));
        // The loss must be exactly the landed shots times ShotDamage, so any other harm or any
        // healing in these 4 s would fail here.
        Assert.Equal(health - officer.ShotsLanded * PoliceMan_Enemy.ShotDamage, world.World.Health.Health, 3);
    }

    private static float MeleeDamage(GameObject player) => player.GetComponent<MeleeAttack>()!.Damage;

    // An officer on its feet just in front of the player, who faces it.
    private static int BloodAt(Vector3 point)
    {
        int n = 0;
        foreach (Particle p in ParticleWorld.Current.Particles)
        {
            // Blood is told by its starting colour, strong red with almost no green, and only
            // within 0.6 m of the blow, so other particles are left out.
            if (p.StartColor.R > 0.4f && p.StartColor.G < 0.1f && Vector3.Distance(p.Position, point) < 0.6f) n++;
        }
        return n;
    }

    /// <summary>
    /// Spawns the officer along the player's forward direction, so the player needs no turning. The
    /// step lets the new object start before a caller uses it.
    /// </summary>
    private static PoliceMan_Enemy Facing(TrafficWorld world, float distance)
    {
        GameObject player = world.World.Player;
        Vector3 at = player.Transform.Position + player.Transform.Forward * distance;
        GameObject officer = PoliceTemplates.OnBeat.Spawn(at, Quaternion.Identity);
        world.Host.Step();
        return officer.GetComponent<PoliceMan_Enemy>()!;
    }

    private static void Punch(TrafficWorld world, PunchBy by)
    {
        HeadlessHost host = world.Host;
        switch (by)
        {
            case PunchBy.Key:
                host.TapKey(Key.V);
                break;
            case PunchBy.Gamepad:
                // The button is held over one step so that a frame sees it down before it is
                // released.
                host.GamepadButtonDown(GamepadButton.RightStick);
                host.Step();
                host.GamepadButtonUp(GamepadButton.RightStick);
                break;
            default:
                // Hidden objects may bear the same name, so only an active one is taken.
                GameObject button = GameObject.FindObjectsOfType<RectTransform>().Select(r => r.GameObject).First(g => g.Name == "Punch" && g.ActiveInHierarchy);
                // The topmost widget at that point must be the button itself; anything lying over
                // it would take the click.
                Assert.Same(button, UiEventSystem.Current.Raycast(HudScene.ScreenCentre(button)));
                host.Click(HudScene.ScreenCentre(button));
                break;
        }
    }
}
