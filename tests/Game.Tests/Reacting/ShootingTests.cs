/*
 * Fires the player's gun through pointer events and checks what the shots strike and what a
 * killing sets off. PedestrianUnderCrosshair places a still target on the crosshair's ray,
 * MouseOnto turns the view back onto a target that has moved, and Click presses and releases a
 * button over two frames. Hits are gathered by subscribing to DamageRouting.Current.Delivered
 * before the first shot.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Reacting;

public sealed class ShootingTests
{
    /// <summary>A pedestrian put where the crosshair ray meets the street <paramref name="metres"/> ahead, standing still.</summary>
    internal static AICharacterControl PedestrianUnderCrosshair(GameplayWorld world, float metres, float aside = 0f)
    {
        Camera cam = Camera.Main!;
        ShooterManager shooter = world.Player.GetComponent<ShooterManager>()!;
        ScreenRay ray = cam.ScreenToRay(shooter.CrosshairScreenPosition);
        Vector3 flat = Vector3.Normalize(new Vector3(ray.Direction.X, 0f, ray.Direction.Z));
        Vector3 from = world.Player.Transform.Position;
        // Ground distance from the ray's origin, not from the player. With the camera 3 m behind
        // him, a target 10 m ahead lies 13 m along the flat heading.
        float along = metres - Vector3.Dot(new Vector3(ray.Origin.X - from.X, 0f, ray.Origin.Z - from.Z), flat);
        // Dividing by the cosine of the ray's tilt turns ground distance into length along the
        // ray: at a cosine of 0.8, 13 m of ground take 16.25 m of ray.
        Vector3 onRay = ray.Origin + ray.Direction * (along / Vector3.Dot(ray.Direction, flat));
        // Only X and Z come from the ray; the height is the player's, so the pedestrian stands on
        // his level. The sign of aside picks the side.
        Vector3 at = new Vector3(onRay.X, from.Y, onRay.Z) + Vector3.Cross(Axes.Up, flat) * aside;
        GameObject go = PopulationTemplates.Pedestrian.Spawn(at, Quaternion.Identity);
        AIContoller.manager!.currentHumans++;
        world.Host.Step();
        AICharacterControl civilian = go.GetComponent<AICharacterControl>()!;
        // Switched off after the first step, so the pedestrian starts up normally and then stays
        // where it was put.
        civilian.agent!.Enabled = false;
        return civilian;
    }

    /// <summary>Turns the view with the mouse until the crosshair sits on <paramref name="target"/>'s chest, as a player would.</summary>
    internal static void MouseOnto(GameplayWorld world, Transform target, ref Vector2 pointer, float height = 1.2f)
    {
        Camera cam = Camera.Main!;
        ThirdPersonCamera view = cam.GetComponent<ThirdPersonCamera>()!;
        Vector2 cross = world.Player.GetComponent<ShooterManager>()!.CrosshairScreenPosition;
        // Gives up quietly after sixty frames, so a caller learns of a missed target only from its
        // own checks on the shot.
        for (int i = 0; i < 60; i++)
        {
            Vector3 seen = cam.WorldToScreen(target.Position + new Vector3(0f, height, 0f));
            Vector2 off = new Vector2(seen.X, seen.Y) - cross;
            // A point behind the camera can project close to the crosshair, so its depth must be
            // positive before the three-pixel tolerance counts.
            if (seen.Z > 0f && off.Length() < 3f) return;
            float degreesPerScreenPixel = cam.FieldOfView / Camera.ScreenSize.Y;
            // Turns a screen error into pointer travel and corrects only 0.6 of it, so that the
            // view closes in over several frames without swinging past. With 0.1 degrees per
            // screen pixel and 0.2 per pointer pixel, an error of 100 pixels moves the pointer by
            // 30.
            pointer += off * (0.6f * degreesPerScreenPixel / (view.DegreesPerPixel * view.UserSensitivity));
            world.Host.PointerMove(pointer);
            world.Host.Step();
        }
    }

    internal static void Click(HeadlessHost host, Vector2 at, MouseButton button = MouseButton.Left)
    {
        host.PointerDown(at, button);
        // A frame has to pass between press and release, so that the game sees the button held.
        host.Step();
        host.PointerUp(at, button);
        host.Step();
    }

    [Theory]
    // The reported case: the crosshair on a pedestrian's legs ten metres off, hip fire.
    [InlineData(false, -0.35f)]
    // Aiming over the shoulder, the ring just overlapping a pedestrian to the side.
    [InlineData(true, 0.35f)]
    public void Shots_fired_with_the_mouse_at_a_pedestrian_under_the_crosshair_kill_and_call_the_police_meter(bool aim, float aside)
    {
        using GameplayWorld world = GameplayWorld.Load();
        world.Hud.ShowCaller(false);
        world.Host.Step(5);
        Vector2 pointer = Camera.ScreenSize * 0.5f;
        if (aim)
        {
            // The right button is never released, so the player aims for the whole test. The
            // thirty frames let the view settle before the pedestrian is placed by the crosshair.
            world.Host.PointerDown(pointer, MouseButton.Right);
            world.Host.Step(30);
        }
        AICharacterControl civilian = PedestrianUnderCrosshair(world, 10f, aside);
        var struck = new List<HitInfo>();
        DamageRouting.Current.Delivered += struck.Add;
        Animator figure = civilian.GetComponentInChildren<Animator>()!;
        bool flinched = false, bled = false;

        Gun gun = world.Player.GetComponent<ShooterManager>()!.CurrentGun!;
        int shots = 0;
        // Limited to one magazine, so the loop ends even if nobody dies and no reload gets in the
        // way.
        while (!civilian.IsDead && shots < gun.Settings.MagazineSize)
        {
            // The first shot as placed; after it the pedestrian may run, and the player follows with the mouse.
            if (shots > 0) MouseOnto(world, civilian.Transform, ref pointer);
            Click(world.Host, pointer);
            world.Host.Step(8);
            shots++;
            // One click has to give exactly one hit, so the two counts stay level; a miss or a
            // double hit fails on the shot that caused it.
            Assert.True(shots == struck.Count, $"shot {shots}: {struck.Count} hits, mag {gun.InMagazine}, last {(struck.Count > 0 ? struck[^1].Collider.GameObject.Name : "-")}");
            Assert.True(ReferenceEquals(civilian.GameObject, struck[^1].Collider.GameObject), $"shot {shots} struck {struck[^1].Collider.GameObject.Name} at {struck[^1].Point}, pedestrian at {civilian.Transform.Position}");
            if (civilian.IsDead) break;
            // Gathered over all the shots before the fatal one, because a flinch or a splash of
            // blood may be gone by the time the loop ends.
            flinched |= figure.GetBool(AICharacterControl.HittedBool);
            bled |= GameObject.Find(PopulationTemplates.Blood.Name) is not null;
        }

        Assert.True(civilian.IsDead, $"{shots} shots left the pedestrian at {civilian.currentHealth}");
        Assert.InRange(shots, 4, 6);
        Assert.True(flinched && bled, "each hit shows: the pedestrian flinches and bleeds");
        Assert.Equal(1, world.Host.Store.GetInt("Kills_Civilians"));
        Assert.Equal(1, world.Manager.ThreatLevel);
        Assert.True(world.Hud.PoliceThreat!.GameObject.ActiveInHierarchy, "the threat meter shows");
    }

    [Fact]
    public void A_shot_at_the_street_beside_nobody_hits_the_street()
    {
        using GameplayWorld world = GameplayWorld.Load();
        world.Hud.ShowCaller(false);
        world.Host.Step(5);
        // Two metres aside the ring covers nothing but pavement.
        AICharacterControl bystander = PedestrianUnderCrosshair(world, 10f, 2f);
        var struck = new List<HitInfo>();
        DamageRouting.Current.Delivered += struck.Add;

        Click(world.Host, Camera.ScreenSize * 0.5f);
        world.Host.Step(8);

        // The shot still has to strike something: no hit or a second hit fails here, before the
        // check that it was not the bystander.
        HitInfo hit = Assert.Single(struck);
        Assert.NotSame(bystander.GameObject, hit.Collider.GameObject);
        Assert.Equal(bystander.totalHealth, bystander.currentHealth);
    }
}
