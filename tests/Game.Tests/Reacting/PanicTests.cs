/*
 * Checks how pedestrians react to shots, killings and cars in the full gameplay world.
 * PedestrianAt puts one on a sidewalk and fixes its cowerChance, where 0 makes it flee and 1 makes
 * it cower, so the outcome does not hang on chance. Shots are fired with ShootingTests.Click and
 * the car is prepared by StreetFurnitureTests.DriveAtLamp, so a change to either helper is felt
 * here.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Reacting;

public sealed class PanicTests
{
    /// <summary>A pedestrian on the sidewalk nearest the point <paramref name="metres"/> ahead of the player.</summary>
    private static CivilianPanic PedestrianAt(GameplayWorld world, float metres, float cowerChance)
    {
        Vector3 wanted = world.Player.Transform.Position + world.Player.Transform.Forward * metres;
        // The sidewalk point may lie up to 15 m from the wanted one, so metres is only approximate
        // and a test that depends on the distance has to measure it again.
        Assert.True(Navigation.SamplePosition(wanted, out NavHit hit, 15f, WanderPoints.SidewalkMask), $"a sidewalk near {wanted}");
        GameObject go = PopulationTemplates.Pedestrian.Spawn(hit.Position, Quaternion.Identity);
        // The template does not count what it spawns, so the pedestrian is added here to balance
        // its later removal.
        AIContoller.manager!.currentHumans++;
        CivilianPanic panic = go.GetComponent<CivilianPanic>()!;
        panic.cowerChance = cowerChance;
        return panic;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(a with { Y = 0f }, b with { Y = 0f });

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_shot_frightens_the_pedestrians_within_earshot_for_a_few_seconds_and_not_those_far_off(float cowerChance)
    {
        using GameplayWorld world = GameplayWorld.Load();
        world.Hud.ShowCaller(false);
        CivilianPanic near = PedestrianAt(world, 10f, cowerChance);
        CivilianPanic far = PedestrianAt(world, 45f, cowerChance);
        world.Host.Step(10);
        Vector3 shooter = world.Player.Transform.Position;
        float nearBefore = Flat(near.Transform.Position, shooter);
        // A check on the set-up, not on the game: sampling may have shifted both pedestrians, and
        // the test means nothing unless one is within earshot and the other at least 5 m beyond
        // it.
        Assert.True(nearBefore < StreetAlarm.Earshot && Flat(far.Transform.Position, shooter) > StreetAlarm.Earshot + 5f);

        ShootingTests.Click(world.Host, Camera.ScreenSize * 0.5f);

        Assert.False(far.IsActing, "too far off to hear it");
        if (cowerChance > 0f)
        {
            Assert.True(near.IsCowering);
            Animator figure = near.GetComponentInChildren<Animator>()!;
            // Fifteen frames give the animator time to blend into the pose before the state of
            // layer 1 is read.
            world.Host.Step(15);
            Assert.True(figure.GetBool(HumanoidController.Crouch) && figure.GetBool(CivilianPanic.CowerBool), "down with the hands up");
            Assert.Equal("Hands Up", figure.GetCurrentStateInfo(1).Name);
            Assert.True(Flat(near.Transform.Position, shooter) - nearBefore < 0.3f, "crouching in place");
        }
        else
        {
            Assert.True(near.IsFleeing);
            world.Host.RunFor(2.5f);
            float gained = Flat(near.Transform.Position, shooter) - nearBefore;
            // More than 4 m gained in 2.5 s is an average of over 1.6 m/s straight away from the
            // shooter; merely moving about would not be enough.
            Assert.True(gained > 4f, $"runs away from the shot ({gained} m in 2.5 s)");
        }
        Assert.False(far.IsActing);

        // fleeTimeMax is the longest a fright may last, and the extra second is slack for the
        // pedestrian to settle.
        Assert.True(world.Host.RunUntil(() => !near.IsActing, near.fleeTimeMax + 1f), "calms down after a few seconds");
        NavAgent agent = near.GetComponent<NavAgent>()!;
        // Fleeing changes the agent's speed, so the walking speed has to be restored when the
        // fright ends.
        Assert.Equal(PopulationTemplates.WalkSpeed, agent.Speed);
        Vector3 calmAt = near.Transform.Position;
        world.Host.RunFor(3f);
        Assert.True(Flat(near.Transform.Position, calmAt) > 0.5f, "and walks on");
    }

    [Fact]
    public void A_killing_sends_the_onlookers_running()
    {
        using GameplayWorld world = GameplayWorld.Load();
        world.Hud.ShowCaller(false);
        CivilianPanic victim = PedestrianAt(world, 12f, 0f);
        CivilianPanic onlooker = PedestrianAt(world, 14f, 0f);
        world.Host.Step(5);

        // The damage is dealt directly and no gun is fired, so it is the death itself that alarms
        // the onlooker and not the sound of a shot.
        victim.GetComponent<AICharacterControl>()!.OnBulletEffect(500, Vector3.UnitZ);

        Assert.True(onlooker.IsFleeing);
    }

    [Fact]
    public void A_pedestrian_in_the_path_of_a_car_leaps_aside_unhurt()
    {
        using GameplayWorld world = GameplayWorld.Load();
        (GameObject car, StreetFurniture lamp, Vector3 along) = StreetFurnitureTests.DriveAtLamp(world, 30f);
        // On the kerb beside the post, right where the car is heading.
        Vector3 stand = lamp.Transform.Position + lamp.Transform.Right * 1.2f;
        Rigidbody body = car.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        // DriveAtLamp lined the car up with the post; this shifts it sideways onto the line
        // through the pedestrian, 11 m back and slightly raised.
        car.Transform.Position = stand - along * 11f + Vector3.UnitY * 0.3f;
        GameObject go = PopulationTemplates.Pedestrian.Spawn(stand, Quaternion.Identity);
        AIContoller.manager!.currentHumans++;
        CivilianPanic panic = go.GetComponent<CivilianPanic>()!;
        AICharacterControl walker = go.GetComponent<AICharacterControl>()!;
        world.Host.Step();
        // With its agent off the pedestrian cannot stroll out of the car's path, so any movement
        // that follows comes from the leap.
        walker.agent!.Enabled = false;
        // Given after the step, since a body that has just been moved loses its velocity. At 30
        // km/h, about 8.3 m/s, the 11 m take some 1.3 s, inside the two seconds allowed below.
        body.Velocity = along * (30f / 3.6f);

        world.Host.KeyDown(Key.W);
        // Attached before the car comes near and detached after the leap, so the count covers both
        // the watching and the jump.
        AllocationProbe probe = AllocationProbe.Attach(world.Host.Engine);
        Assert.True(world.Host.RunUntil(() => panic.IsDodging, 2f), "sees the car coming and jumps");
        world.Host.RunFor(1.5f);
        probe.Detach();
        world.Host.KeyUp(Key.W);
        Assert.False(panic.IsDodging, "the leap is over");
        // Cars come close all the time in a busy street: looking out for them and leaping aside make no garbage.
        Assert.Equal(0, probe.BytesOf(typeof(CivilianPanic), FrameStep.Update));

        Vector3 off = go.Transform.Position - stand;
        // The absolute value accepts a leap to either side of the car's line.
        float aside = MathF.Abs(Vector3.Dot(off, lamp.Transform.Right));
        Assert.True(aside > 1.5f, $"out of the car's way ({aside} m aside)");
        Assert.False(walker.IsDead);
        Assert.Equal(walker.totalHealth, walker.currentHealth);
        // Positive once the car is past the spot, which proves that the pedestrian would have been
        // hit by staying there.
        Assert.True(Vector3.Dot(car.Transform.Position - stand, along) > 0f, "the car went by");
    }
}
