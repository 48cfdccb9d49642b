/*
 * Checks how a pedestrian takes damage, dies, bleeds and walks. Each test loads its own
 * StreetScene and puts one or more pedestrians in it, then calls the hit entry points directly
 * (OnBulletEffect, OnRunInto, RunOver) or goes through DamageRouting. Results that hold as soon as
 * the call returns, such as health, are read at once; timed ones are read after stepping the
 * scene's host. Kill tallies come from scene.Flow and the street's head count from scene.Traffic,
 * so they start afresh with the scene.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Population;

public sealed class CivilianTests
{
    /// <summary>
    /// A civilian starts at 100 health and dies only below zero: 100 damage leaves 0 and a living
    /// person, while 40 + 40 + 21 = 101 leaves -1 and a dead one. Health is not clamped at zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100 }, false, 0f)]
    [InlineData(new[] { 101 }, true, -1f)]
    [InlineData(new[] { 40, 40 }, false, 20f)]
    [InlineData(new[] { 40, 40, 21 }, true, -1f)]
    public void Projectile_hits_take_health_and_only_a_fall_below_zero_kills(int[] hits, bool killed, float health)
    {
        using StreetScene scene = StreetScene.Load();
        AICharacterControl civilian = scene.Pedestrian(new Vector3(0f, 0f, 20f));

        foreach (int damage in hits) civilian.OnBulletEffect(damage, Vector3.UnitZ);

        Assert.Equal(killed, civilian.IsDead);
        Assert.Equal(health, civilian.currentHealth);
        // Read without stepping the host, so the kill has to be counted inside the hit call
        // itself.
        Assert.Equal(killed ? 1 : 0, scene.Flow.Controller.killCount.totalCivilianKill);
    }

    /// <summary>
    /// Both kinds are delivered with 60 damage, but only the bullet lowers health, to 40. Deliver
    /// returns true for the melee hit as well, so its result does not tell whether health was lost.
    /// </summary>
    [Theory]
    [InlineData(HitKind.Bullet, 60f, 40f)]
    [InlineData(HitKind.Melee, 60f, 100f)]
    public void The_character_kit_s_bullets_reach_a_civilian_through_the_damage_routing(HitKind kind, float damage, float left)
    {
        using StreetScene scene = StreetScene.Load();
        AICharacterControl civilian = scene.Pedestrian(new Vector3(0f, 0f, 20f));
        var hit = new HitInfo { Collider = civilian.GetComponent<CapsuleCollider>()!, Damage = damage, Kind = kind, Direction = Vector3.UnitZ, IsPlayer = true };

        Assert.True(DamageRouting.Current.Deliver(hit));

        Assert.Equal(left, civilian.currentHealth);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Bumper_contacts_cost_thirty_each_and_the_fourth_kills(int contacts, bool killed)
    {
        using StreetScene scene = StreetScene.Load();
        AICharacterControl civilian = scene.Pedestrian(new Vector3(0f, 0f, 20f));
        Collider bumper = StreetScene.Bumper();
        Collider wall = StreetScene.Bumper("Untagged");

        // An untagged collider must cost nothing: the expected health below, 100 - 30 * contacts,
        // has no share for this touch. Three bumpers leave 10, the fourth leaves -20 and kills.
        civilian.OnRunInto(wall);
        for (int i = 0; i < contacts; i++) civilian.OnRunInto(bumper);

        Assert.Equal(killed, civilian.IsDead);
        Assert.Equal(100f - 30f * contacts, civilian.currentHealth);
    }

    [Fact]
    public void Blow_after_blow_a_pedestrian_replays_one_burst_of_blood_of_its_own()
    {
        using StreetScene scene = StreetScene.Load();
        AICharacterControl civilian = scene.Pedestrian(new Vector3(0f, 0f, 20f));
        Assert.NotNull(civilian.bloodParticle);
        // Inactive emitters are included, so a burst that was switched off after playing would
        // still be counted.
        int Bursts() => civilian.GetComponentsInChildren<ParticleEmitter>(includeInactive: true).Length;

        civilian.OnRunInto(StreetScene.Bumper());
        scene.Host.Step(90);
        Assert.Equal(1, Bursts());
        ParticleEmitter burst = civilian.GetComponentInChildren<ParticleEmitter>()!;
        Assert.False(burst.Playing, "the burst has played out");
        // Counted over the whole scene, because an emitter spawned outside the civilian's own
        // children would escape Bursts().
        long spawnedBefore = GameObject.FindObjectsOfType<ParticleEmitter>(includeInactive: true).Length;

        // A shot and another bumper: the same burst plays again where the person now stands, and none is spawned.
        civilian.Transform.Position = new Vector3(3f, 0f, 20f);
        civilian.OnBulletEffect(10, Vector3.UnitX);
        Assert.True(burst.Playing);
        // One metre above the feet at the new spot, and already true when the hit returns, with no
        // step in between.
        Assert.Equal(new Vector3(3f, 1f, 20f), burst.Transform.Position);
        scene.Host.Step(90);
        civilian.OnRunInto(StreetScene.Bumper());
        scene.Host.Step(90);
        Assert.Equal(1, Bursts());
        Assert.Equal(spawnedBefore, GameObject.FindObjectsOfType<ParticleEmitter>(includeInactive: true).Length);
        // The three blows cost 30 + 10 + 30, leaving 30 health, so the replays are those of a
        // living person.
        Assert.False(civilian.IsDead);
    }

    /// <summary>
    /// The controller's tally goes up in both modes, the manager's free-roam tally in free mode
    /// only.
    /// </summary>
    [Theory]
    [InlineData(GameType.Free, 1, 1)]
    [InlineData(GameType.Mission, 1, 0)]
    public void A_death_is_reported_once_counted_off_the_street_and_cleared_after_five_seconds(GameType mode, int controllerKills, int freeRoamKills)
    {
        using StreetScene scene = StreetScene.Load(mode);
        AICharacterControl civilian = scene.Pedestrian(new Vector3(0f, 0f, 20f));
        GameObject body = civilian.GameObject;
        Assert.Equal(1, scene.Traffic.currentHumans);

        civilian.OnBulletEffect(150, Vector3.UnitX);
        // The second lethal shot lands on someone already dead and must not raise either tally to
        // 2.
        civilian.OnBulletEffect(150, Vector3.UnitX);
        scene.Host.Step();

        Assert.Equal(controllerKills, scene.Flow.Controller.killCount.totalCivilianKill);
        Assert.Equal(freeRoamKills, scene.Flow.Manager.totalCivilianKills);
        Assert.Equal(0, scene.Traffic.currentHumans);
        Assert.Null(body.GetComponent<NavAgent>());
        Assert.True(body.GetComponent<Collider>()!.IsTrigger);
        Assert.True(body.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.All(civilian.SkinParts, part => Assert.False(part.Visible));
        Assert.NotNull(GameObject.Find("DeadBody"));

        scene.Host.RunFor(5.2f);
        // The variable still holds its reference, so this relies on the platform's own == treating
        // a destroyed object as null; Assert.Null would look at the bare reference and fail.
        Assert.True(body == null, "the civilian's object goes 5 s after the death");
        Assert.Null(GameObject.Find("DeadBody"));
    }

    [Fact]
    public void A_killed_civilian_leaves_a_body_in_its_own_clothes()
    {
        using StreetScene scene = StreetScene.Load();
        AICharacterControl civilian = scene.Pedestrian(new Vector3(0f, 0f, 20f));
        // Taken before the shot, while the civilian is still whole. SetEquals then ignores the
        // order of the parts and repeated meshes.
        HashSet<Mesh?> worn = civilian.SkinParts.Select(part => part.Mesh).ToHashSet();

        civilian.OnBulletEffect(150, Vector3.UnitX);
        scene.Host.Step();

        GameObject body = GameObject.Find("DeadBody")!;
        HashSet<Mesh?> thrown = body.GetComponentsInChildren<MeshRenderer>().Select(part => part.Mesh).ToHashSet();
        Assert.True(worn.SetEquals(thrown), "the body on the ground wears other clothes than the civilian shot");
    }

    [Fact]
    public void Passers_by_share_the_wardrobe_s_meshes_however_many_are_spawned()
    {
        using StreetScene scene = StreetScene.Load();
        var meshes = new HashSet<Mesh?>();
        int mostParts = 0;

        // Four spawns for every look: if each pedestrian built its own meshes, the count would
        // come to about four times the upper bound asserted below.
        for (int i = 0; i < 4 * PopulationTemplates.LookCount; i++)
        {
            GameObject go = PopulationTemplates.Pedestrian.Spawn(new Vector3(i % 40 - 20f, 0f, 20f), Quaternion.Identity);
            List<MeshRenderer> parts = go.GetComponent<AICharacterControl>()!.SkinParts;
            mostParts = Math.Max(mostParts, parts.Count);
            foreach (MeshRenderer part in parts) meshes.Add(part.Mesh);
        }

        Assert.True(mostParts > 0);
        Assert.InRange(meshes.Count, 1, PopulationTemplates.LookCount * mostParts);
    }

    [Fact]
    public void A_hurt_civilian_stands_still_for_two_seconds_after_the_last_hit()
    {
        using StreetScene scene = StreetScene.Load();
        AICharacterControl civilian = scene.Pedestrian(new Vector3(0f, 0f, 20f));
        Animator animator = civilian.GameObject.GetComponentInChildren<Animator>()!;

        civilian.OnBulletEffect(10, Vector3.UnitX);
        Assert.False(civilian.agent!.Enabled);
        Assert.True(animator.GetBool(AICharacterControl.HittedBool));
        scene.Host.RunFor(1f);
        civilian.OnBulletEffect(10, Vector3.UnitX);
        // This is 2.9 s after the first hit but only 1.9 s after the second, so a pause that was
        // not restarted would already have ended. The next 0.2 s carries it past two seconds from
        // the last hit.
        scene.Host.RunFor(1.9f);
        Assert.False(civilian.agent.Enabled);

        scene.Host.RunFor(0.2f);
        Assert.True(civilian.agent.Enabled);
        Assert.False(animator.GetBool(AICharacterControl.HittedBool));
    }

    [Fact]
    public void Civilians_wander_the_sidewalks_and_measure_the_walkable_box_once()
    {
        using StreetScene scene = StreetScene.Load();
        AICharacterControl civilian = scene.Pedestrian(new Vector3(-20f, 0f, 20f));
        Vector3 start = civilian.Transform.Position;
        float travelled = 0f;
        Vector3 last = start;

        // 1200 steps make 20 s at 60 steps a second. Distance is summed step by step, so a walk
        // that doubles back still counts in full.
        for (int i = 0; i < 20 * 60; i++)
        {
            scene.Host.Step();
            Vector3 now = civilian.Transform.Position;
            travelled += Vector3.Distance(now, last);
            last = now;
            Assert.True(Navigation.SamplePosition(now, out NavHit hit, 0.6f, 1), $"off the sidewalk at {now}");
        }

        Assert.True(travelled > 10f, $"walked only {travelled} m in 20 s");
        Assert.Equal(1, civilian.BoundsMeasured);
        Assert.True(civilian.boundsSize > 60f);
        // A pace of zero is accepted only while the agent itself wants to move slower than 0.1.
        Assert.True(civilian.character!.Pace > 0f || civilian.agent!.DesiredVelocity.Length() < 0.1f);
    }

    /// <summary>
    /// The limit is exclusive: exactly 10 leaves the walker standing, 10.1 brings it down.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.1f, true)]
    public void A_roaming_character_collapses_only_under_a_vehicle_faster_than_ten(float speed, bool collapses)
    {
        using StreetScene scene = StreetScene.Load();
        GameObject walker = global::ConcreteCrown.Game.Content.Gameplay.PopulationTemplates.Pedestrian.Spawn(new Vector3(0f, 0f, 20f), Quaternion.Identity);
        FreeRoamingAI roaming = walker.AddComponent<FreeRoamingAI>();
        scene.Host.Step();
        Collider car = StreetScene.Bumper(FreeRoamingAI.VehicleTag);
        Rigidbody carBody = car.GameObject.AddComponent<Rigidbody>();
        // Falling would add vertical speed to the velocity's length and push the case at exactly
        // 10 over the limit.
        carBody.UseGravity = false;
        carBody.Velocity = new Vector3(speed, 0f, 0f);

        scene.Host.Step();
        Assert.Equal(speed, carBody.Velocity.Length(), 3);

        roaming.RunOver(car, carBody);
        scene.Host.Step();

        Assert.Equal(collapses, roaming.Collapsed);
        // Collapsing takes the AICharacterControl component off the walker, yet the civilian kill
        // tally stays at 0 in both cases.
        Assert.Equal(collapses, walker.GetComponent<AICharacterControl>() == null);
        Assert.Equal(0, scene.Flow.Controller.killCount.totalCivilianKill);
    }
}
