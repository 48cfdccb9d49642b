/*
 * Plays the combat test levels from start to finish: shooting, dying, running into walls and
 * firing by mouse. Street loads the small street for most of the tests, while the last one loads
 * the city level itself. The tests drive the player through its components or through simulated
 * input, and RunUntil advances the host until a condition holds or the time runs out. Deaths are
 * collected through events, so the tests can tell one report from several.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.Levels;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Combat;

/// <summary>The combat test street played in the headless host.</summary>
public sealed class CombatLevelTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. One frame is stepped first, so a test
    /// starts from a scene that has already run.
    /// </summary>
    private static HeadlessHost Street()
    {
        var host = new HeadlessHost(engine => CombatTestLevel.Register(engine.Scenes)) { FrameTime = 1f / 50f };
        host.LoadScene(CombatTestLevel.StreetName);
        host.Step();
        return host;
    }

    /// <summary>
    /// Looked up by tag on each use, so a scene must be loaded before this is read.
    /// </summary>
    private static GameObject Player => GameObject.FindWithTag(CombatTestLevel.PlayerTag)!;

    [Fact]
    public void The_player_kills_three_gangsters_with_a_pistol_and_each_death_is_reported_once()
    {
        using HeadlessHost host = Street();
        var reported = new List<AiCharacter>();
        // Subscribed before the first shot, so no death can be missed.
        AiCharacters.Current.Killed += reported.Add;
        CharacterHealth health = Player.GetComponent<CharacterHealth>()!;
        health.Died += _ => Assert.Fail("the player should outlast this fight");
        ShooterManager shooter = Player.GetComponent<ShooterManager>()!;
        Assert.Equal(GunKind.Pistol, shooter.CurrentKind);
        // A tough player walks up the street and shoots each gangster in turn.
        health.MaxHealth = 100_000f;
        // The maximum has to be raised first, because Recover fills health up to it.
        health.Recover();

        AiCharacter[] gangsters = GameObject.FindObjectsOfType<AiCharacter>();
        Assert.Equal(3, gangsters.Length);
        foreach (AiCharacter target in gangsters)
        {
            // The condition also plays the fight: each call moves or shoots and returns false, and
            // a later call notices the death.
            bool down = host.RunUntil(() =>
            {
                if (target.IsDead) return true;
                Vector3 from = Player.Transform.Position;
                Vector3 chest = target.Transform.Position + new Vector3(0f, 1.2f, 0f);
                // Fires only within 14 units and with a clear line. Otherwise the player moves a
                // twentieth of the way to a point 8 units short of the target, which ends well
                // inside that range without overshooting.
                if (Vector3.Distance(from, chest) > 14f || !Sees(from, target))
                {
                    // Close in along the street's middle, then round any cover.
                    Player.Transform.Position = Vector3.Lerp(from, new Vector3(0f, 0f, target.Transform.Position.Z - 8f), 0.05f);
                    return false;
                }
                // Checking IsReloading keeps a reload in progress from being asked for again on
                // the next call.
                if (shooter.CurrentGun!.InMagazine == 0 && !shooter.CurrentGun.IsReloading) shooter.Reload();
                shooter.FireAt(chest);
                return false;
            }, 40f);
            Assert.True(down, $"gangster at {target.Transform.Position} still standing with {target.Health.Health}");
        }
        // Extra frames give a late or repeated report time to arrive before counting.
        host.Step(5);
        Assert.Equal(3, reported.Count);
        // The total alone would accept one gangster reported twice and another missed.
        Assert.Equal(3, reported.Distinct().Count());
        Assert.All(gangsters, g => Assert.Equal(AiState.Dead, g.State));
    }

    private static bool Sees(Vector3 from, AiCharacter target)
    {
        Vector3 eye = from + new Vector3(0f, 1.5f, 0f);
        Vector3 chest = target.Transform.Position + new Vector3(0f, 1.2f, 0f);
        // The line starts 0.6 units ahead of the eye to get clear of the player's own body. The
        // target counts as seen when nothing is hit, or when the first thing hit is part of the
        // target; triggers are ignored.
        return !Physics.Linecast(eye + Vector3.Normalize(chest - eye) * 0.6f, chest, out RaycastHit hit, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            || hit.Collider!.Transform.IsChildOf(target.Transform);
    }

    [Fact]
    public void Gangsters_fight_back_and_the_players_death_is_reported_once()
    {
        using HeadlessHost host = Street();
        CharacterHealth health = Player.GetComponent<CharacterHealth>()!;
        int deaths = 0, hitsAfter = 0;
        health.Died += _ => deaths++;
        health.DamagedWhileDead += _ => hitsAfter++;
        // The player stands in the open in front of the first gangster.
        Player.GetComponent<CharacterMotor>()!.Teleport(new Vector3(0f, 0f, -6f));
        // Waiting for the first wound separately tells a failure to hit at all from a fight that
        // is merely too slow.
        Assert.True(host.RunUntil(() => health.Health < health.MaxHealth, 20f), "no gangster's bullet ever landed");
        Assert.True(host.RunUntil(() => health.IsDead, 90f), $"still alive with {health.Health}");
        // Shots that were already flying, or a gangster still firing, hit the body: reported apart.
        health.TakeDamage(10f);
        // Two more seconds under possible fire show that further hits on the body do not raise
        // Died again.
        host.RunFor(2f);
        Assert.Equal(1, deaths);
        Assert.True(hitsAfter >= 1);
        // With the player dead the gangsters stand down.
        host.RunFor(1f);
        Assert.All(GameObject.FindObjectsOfType<AiCharacter>(), g => Assert.NotEqual(AiState.Attack, g.State));
    }

    [Fact]
    public void Buildings_stop_the_player_and_the_camera_never_looks_through_them()
    {
        using HeadlessHost host = Street();
        ThirdPersonController player = Player.GetComponent<ThirdPersonController>()!;
        ThirdPersonCamera rig = player.CameraRig!;
        // Face the west buildings and run at them across the pavement.
        rig.Yaw = -90f;
        // The player runs where the camera faces, so with a yaw of -90 holding W leads towards
        // negative X.
        host.KeyDown(Key.W);
        host.RunFor(4f);
        host.KeyUp(Key.W);
        host.Step();
        // The street's middle is X = 0, so the west wall lies at minus the two widths together: 5
        // and 3 would give -8.
        float face = -(CombatTestLevel.RoadHalfWidth + CombatTestLevel.PavementWidth);
        // The player's centre must stop 0.25 to 0.45 units short of the wall. Passing through
        // breaks the lower limit, and never arriving breaks the upper one.
        Assert.InRange(player.Transform.Position.X, face + 0.25f, face + 0.45f);
        // Standing at kerb height shows that the run also climbed from the road onto the pavement.
        Assert.InRange(player.Transform.Position.Y, CombatTestLevel.KerbHeight - 0.03f, CombatTestLevel.KerbHeight + 0.03f);

        // Now look back at the street with the wall behind: the camera stays on the street side.
        rig.Yaw = 90f;
        host.Step(3);
        Vector3 cam = Camera.Main!.Transform.Position;
        Assert.True(cam.X > face, $"camera at {cam} is inside the building");
        // With the wall close behind, the camera has to be pulled in to less than one unit.
        Assert.True(rig.CurrentDistance < 1f);
        // Passes when the line to the player's head is free or first meets the player's own body.
        Assert.False(Physics.Linecast(cam, player.Transform.Position + new Vector3(0f, 1.6f, 0f), out RaycastHit hit, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && !hit.Collider!.Transform.IsChildOf(player.Transform), "a wall is between the camera and the player");
    }

    [Fact]
    public void Firing_with_the_mouse_shoots_the_pistol_in_hand()
    {
        using HeadlessHost host = Street();
        Gun pistol = Player.GetComponent<ShooterManager>()!.CurrentGun!;
        int before = pistol.InMagazine;
        // Press and release are one frame apart, which must cost exactly one round.
        host.PointerDown(new Vector2(640f, 360f));
        host.Step();
        host.PointerUp(new Vector2(640f, 360f));
        host.Step(3);
        Assert.Equal(before - 1, pistol.InMagazine);
        // Aiming must still be on three frames after the button is released.
        Assert.True(Player.GetComponent<ShooterManager>()!.IsAiming);
    }

    [Fact]
    public void In_the_city_the_gangsters_down_the_road_fight_back_and_fall_to_the_player()
    {
        var host = new HeadlessHost(engine => CombatTestLevel.Register(engine.Scenes)) { FrameTime = 1f / 50f };
        using (host)
        {
            host.LoadScene(CombatTestLevel.Name);
            host.Step();
            var reported = new List<AiCharacter>();
            AiCharacters.Current.Killed += reported.Add;
            CharacterHealth health = Player.GetComponent<CharacterHealth>()!;
            health.MaxHealth = 100_000f;
            health.Recover();
            // Walk east along the pavement until the gangsters down the road open fire.
            Assert.True(host.RunUntil(() =>
            {
                // At one call a frame, 0.03 units make 1.5 units a second, so the walk covers at
                // most about 45 units before the time runs out.
                Player.Transform.Position += new Vector3(0.03f, 0f, 0f);
                return health.Health < health.MaxHealth;
            }, 30f), "no gangster's bullet ever landed");

            ShooterManager shooter = Player.GetComponent<ShooterManager>()!;
            foreach (AiCharacter target in GameObject.FindObjectsOfType<AiCharacter>())
            {
                Assert.True(host.RunUntil(() =>
                {
                    if (target.IsDead) return true;
                    // Unlike on the street, there is no range limit here: the player closes in by
                    // a fiftieth of the gap until the line is clear, then shoots from there.
                    if (!Sees(Player.Transform.Position, target))
                    {
                        Player.Transform.Position = Vector3.Lerp(Player.Transform.Position, target.Transform.Position, 0.02f);
                        return false;
                    }
                    if (shooter.CurrentGun!.InMagazine == 0) shooter.Reload();
                    shooter.FireAt(target.Transform.Position + new Vector3(0f, 1.2f, 0f));
                    return false;
                }, 40f), $"gangster at {target.Transform.Position} still standing");
            }
            host.Step(3);
            // Together these two demand three different gangsters, each reported once.
            Assert.Equal(3, reported.Distinct().Count());
            Assert.Equal(3, reported.Count);
        }
    }
}
