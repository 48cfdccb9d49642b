/*
 * Runs AI characters in small headless scenes and checks what they see, how they change state and
 * how they move. Scene lays the ground and then runs the test's own build step, in which Gangster
 * and CharacterFixture.Player place the characters. The tests then step the host, since the
 * characters act as frames pass, and read State, position or health. Distances along Z matter
 * throughout: a gangster with yaw 0 faces +Z, so a player at positive Z stands in front of it.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using Xunit;

namespace ConcreteCrown.Platform.Tests.Characters;

public sealed class AiCharacterTests
{
    /// <summary>
    /// The motor and health go on before the AiCharacter that works with them. With the default
    /// patrol radius of 0 the gangster stands idle, which the tests for Idle rely on.
    /// </summary>
    private static AiCharacter Gangster(Vector3 at, float yaw = 0f, float patrol = 0f)
    {
        var go = new GameObject("Gangster") { Tag = "Gangster" };
        go.Transform.SetPositionAndRotation(at, Axes.FromEuler(0f, yaw, 0f));
        go.AddComponent<CharacterMotor>();
        go.AddComponent<CharacterHealth>();
        AiCharacter ai = go.AddComponent<AiCharacter>();
        ai.PatrolRadius = patrol;
        return ai;
    }

    /// <summary>
    /// The ground exists before build runs, so characters have something to stand on. The caller
    /// owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost Scene(Action build) => CharacterFixture.Load(() =>
    {
        CharacterFixture.Ground();
        build();
    });

    [Theory]
    [InlineData(0f, 10f, false, true)] // in front, in range
    [InlineData(180f, 10f, false, false)] // facing away
    [InlineData(0f, 40f, false, false)] // too far
    [InlineData(0f, 10f, true, false)] // a wall in between
    [InlineData(180f, 2f, false, true)] // close enough to sense from behind
    public void Sight_needs_range_view_and_a_clear_line(float yaw, float distance, bool wall, bool sees)
    {
        using HeadlessHost host = Scene(() =>
        {
            CharacterFixture.Player(new Vector3(0f, 0f, distance), withCamera: false);
            Gangster(Vector3.Zero, yaw);
            // Halfway along the line of sight: for distance 10 the wall is centred at z = 5 and
            // reaches from y = 0 to y = 4, higher than either character.
            if (wall) CharacterFixture.Box("Wall", new Vector3(0f, 2f, distance * 0.5f), new Vector3(6f, 4f, 0.3f));
        });
        host.Step(2);
        AiCharacter ai = GameObject.FindObjectOfType<AiCharacter>()!;
        Assert.Equal(sees, ai.CanSee(GameObject.Find("Player")!.Transform));
    }

    [Fact]
    public void A_gangster_that_sees_the_player_comes_within_range_and_shoots_it()
    {
        using HeadlessHost host = Scene(() =>
        {
            CharacterFixture.Player(new Vector3(0f, 0f, 25f), withCamera: false);
            // No random misses, so the wait for damage below does not depend on luck.
            Gangster(Vector3.Zero).MissChance = 0f;
        });
        AiCharacter ai = GameObject.FindObjectOfType<AiCharacter>()!;
        CharacterHealth player = GameObject.Find("Player")!.GetComponent<CharacterHealth>()!;
        Assert.True(host.RunUntil(() => ai.State == AiState.Attack, 8f), $"state {ai.State}");
        // Half a metre of slack allows for movement in the frame where the state changed.
        Assert.True(Vector3.Distance(ai.Transform.Position, player.Transform.Position) <= ai.AttackRange + 0.5f);
        Assert.True(host.RunUntil(() => player.Health < player.MaxHealth, 5f));
    }

    [Fact]
    public void A_shot_behind_its_back_turns_it_round_and_a_dead_player_calls_it_off()
    {
        using HeadlessHost host = Scene(() =>
        {
            ThirdPersonController p = CharacterFixture.Player(new Vector3(0f, 0f, -12f), withCamera: false);
            // The test fires this gun through FireAt, so player input must not drive it.
            p.GameObject.AddComponent<ShooterManager>().PlayerControlled = false;
            Gangster(Vector3.Zero);
        });
        AiCharacter ai = GameObject.FindObjectOfType<AiCharacter>()!;
        ShooterManager shooter = GameObject.Find("Player")!.GetComponent<ShooterManager>()!;
        host.Step(5);
        // Proves that the player 12 m behind has gone unnoticed, so the later change of state
        // comes from the shot.
        Assert.Equal(AiState.Idle, ai.State);
        shooter.AddGun(GunKind.Pistol);
        // Aimed along +X from z = -12, well clear of the gangster at the origin. It has to react
        // to the shot being fired, not to being hit.
        shooter.FireAt(new Vector3(20f, 1f, -12f));
        host.Step();
        // Either state will do, because it depends on whether the player is already within attack
        // range.
        Assert.Contains(ai.State, new[] { AiState.Chase, AiState.Attack });
        // Forward.Z below -0.9 means facing within about 26 degrees of -Z, where the player
        // stands.
        Assert.True(host.RunUntil(() => ai.State == AiState.Attack && ai.Transform.Forward.Z < -0.9f, 5f));
        shooter.GetComponent<CharacterHealth>()!.TakeDamage(1000f);
        host.Step(2);
        Assert.Equal(AiState.Idle, ai.State);
    }

    [Fact]
    public void Each_death_is_announced_exactly_once_and_the_body_stops_blocking()
    {
        using HeadlessHost host = Scene(() =>
        {
            Gangster(new Vector3(0f, 0f, 5f));
            Gangster(new Vector3(5f, 0f, 5f));
        });
        AiCharacter[] crew = GameObject.FindObjectsOfType<AiCharacter>();
        var killed = new List<AiCharacter>();
        int own = 0;
        // Two levels are watched: the shared event should report both deaths, the character's own
        // event just that of crew[0].
        AiCharacters.Current.Killed += killed.Add;
        crew[0].Killed += _ => own++;
        host.Step(2);
        crew[0].Health.TakeDamage(60f);
        Assert.Empty(killed);
        // The first 60 left 40 of 100 health, so this blow kills and the next one lands on a dead
        // body. That third blow must not raise either event again.
        crew[0].Health.TakeDamage(60f);
        crew[0].Health.TakeDamage(60f);
        crew[1].Health.TakeDamage(500f);
        host.Step(3);
        Assert.Equal(2, killed.Count);
        Assert.Contains(crew[0], killed);
        Assert.Contains(crew[1], killed);
        Assert.Equal(1, own);
        Assert.Equal(AiState.Dead, crew[0].State);
        Assert.False(crew[0].GetComponent<CharacterMotor>()!.Capsule.Enabled);
    }

    [Fact]
    public void A_patrolling_gangster_wanders_near_home()
    {
        using HeadlessHost host = Scene(() => Gangster(Vector3.Zero, patrol: 5f));
        AiCharacter ai = GameObject.FindObjectOfType<AiCharacter>()!;
        float farthest = 0f;
        // 600 frames of 0.02 s make 12 s of patrol. Home is the origin, so the length of the
        // position is the distance from home.
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            farthest = MathF.Max(farthest, ai.Transform.Position.Length());
        }
        Assert.Equal(AiState.Patrol, ai.State);
        // The lower bound proves it left home; the upper one is the radius of 5 plus 0.8 for
        // overshoot.
        Assert.InRange(farthest, 0.8f, 5.8f);
    }

    [Fact]
    public void The_walking_mover_follows_a_desired_velocity_and_faces_where_it_goes()
    {
        using HeadlessHost host = Scene(() =>
        {
            var go = new GameObject("Walker");
            go.AddComponent<CharacterMotor>();
            go.AddComponent<WalkingCharacter>();
        });
        WalkingCharacter walker = GameObject.FindObjectOfType<WalkingCharacter>()!;
        walker.DesiredVelocity = new Vector3(2f, 0f, 0f);
        host.RunFor(2f);
        // 2 m/s for 2 s is 4 m at full speed. The lower bound leaves room for getting up to speed,
        // the upper one for rounding.
        Assert.InRange(walker.Transform.Position.X, 3.4f, 4.05f);
        Assert.True(walker.Transform.Forward.X > 0.95f);
    }
}
