/*
 * Finds what forty enemies add to a frame by running the same city twice, first without them and
 * then with them. Run calls Measure for each case; Measure creates a seeded host whose scene comes
 * from Build, lets it settle, and then times the frames and counts bytes and enemies. Build makes
 * the city, player and game controller in both cases and adds the enemies only when asked. Free
 * moves the chosen spawn points off blocked ground.
 */
using System.Diagnostics;
using System.Numerics;
using ConcreteCrown.Game.Combat.Specials;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Content.Enemies;
using ConcreteCrown.Game.Content.Levels;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform.Characters;
using ConcreteCrown.Platform.Core;
using ConcreteCrown.Platform.Hosting;
using ConcreteCrown.Platform.Maths;
using RZ.Enemy;
using Behave = ConcreteCrown.Game.Combat.Enemies._Enemy.Behave;
using Enemies = ConcreteCrown.Game.Combat.Enemies._Enemy.Enemies;
using EnemySoldier = ConcreteCrown.Game.Combat.Enemies._Enemy;

namespace ConcreteCrown.Bench;

/// <summary>
/// Forty mission enemies of mixed kinds (every soldier group, patrol soldiers, landed skydivers
/// and commandos) fighting an untouchable player in the city, against the same city without them:
/// what the enemies add to a frame's simulation, and what a frame allocates once all are alive.
/// </summary>
internal static class EnemyBench
{
    private const int Count = 40;
    private const int Frames = 600;

    public static void Run()
    {
        double bare = Measure(withEnemies: false, out _, out _);
        double full = Measure(withEnemies: true, out double allocated, out int alive);
        // The difference is held at zero, since timing noise could otherwise make it negative: 1.2
        // ms bare and 1.9 ms full report 0.7. The allocation figure is not a difference; it is for
        // the whole frame with enemies.
        BenchRunner.Report("enemies.fight40.ms", Math.Max(0.0, full - bare), "ms", "<=0.8");
        BenchRunner.Report("enemies.fight40.alloc", allocated, "bytes", "<=0");
        BenchRunner.ReportCount("enemies.fight40.alive", alive, "enemies");
    }

    private static double Measure(bool withEnemies, out double allocatedPerFrame, out int alive)
    {
        // The same seed serves both runs, and the host is disposed on return, so the bare city is
        // gone before the full one is built.
        using var host = new HeadlessHost(engine => engine.Scenes.Register("EnemyCity", 0, _ => Build(withEnemies)), seed: 7) { FrameTime = 1f / 60f };
        host.LoadScene("EnemyCity");
        host.RunFor(2f);
        EnemySoldier.AlertAll = true;
        // Everyone down, alerted and into their loops; the round and rocket pools have grown to as
        // many as are ever in the air at once (a rocket stays, unseen, until its blast has sounded).
        host.RunFor(40f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++) host.Step();
        double ms = (Stopwatch.GetTimestamp() - t0) / (Stopwatch.Frequency / 1000.0) / Frames;
        allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        // Counted after the byte figure is settled, because the searches return arrays. The
        // enemies come in two component types, so both are added.
        alive = GameObject.FindObjectsOfType<EnemySoldier>().Length + GameObject.FindObjectsOfType<_EnemyAIController>().Length;
        return ms;
    }

    private static void Build(bool withEnemies)
    {
        // A fixed seed gives both runs the same streets, which the subtraction in Run relies on.
        CityLayout layout = CityLayout.Generate(CityLayout.GameSeed);
        CityBuilder.Build(layout);
        VehicleTemplates.RegisterAll();
        Vector3 start = layout.Spot("PlayerSpawn").Position;
        ThirdPersonController player = CombatTestLevel.CreatePlayer(start, yaw: 90f);
        var head = new GameObject("Head", player.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
        CharacterHealth health = player.GetComponent<CharacterHealth>()!;
        health.MaxHealth = 1e9f;
        RZ_GameController controller = new GameObject("RZ_GameController").AddComponent<RZ_GameController>();
        controller.gameType = GameType.Free;
        controller.gamePlayers.Add(player.GameObject);
        controller.player = player.GameObject;
        controller.playerHead = head;
        // Whatever is built above this line is in both runs and cancels out; anything meant to
        // count as enemy cost belongs below it.
        if (!withEnemies) return;

        // Soldiers take their group by i modulo 6 while the kind goes by i modulo 5, so the
        // pairing shifts and all six groups have appeared by i = 20.
        Enemies[] groups = [Enemies.Soldier, Enemies.Chief, Enemies.Ranger, Enemies.Roof, Enemies.Commandor, Enemies.rocketLauncher];
        var cast = new GameObject("Enemies").Transform;
        for (int i = 0; i < Count; i++)
        {
            float angle = i * MathF.PI * 2f / Count;
            // Four distances in turn, 12, 16, 20 and 24, round the player's start: i = 10 has a
            // quarter-turn angle and reach 20, which is 20 along Z before Free adjusts it.
            float reach = 12f + (i % 4) * 4f;
            Vector3 at = Free(layout, start + new Vector3(MathF.Cos(angle) * reach, 0f, MathF.Sin(angle) * reach));
            // A second point 4 to the side, at right angles to the line to the player, used as the
            // other end of a route or as a commando's second position.
            Vector3 side = Free(layout, at + new Vector3(MathF.Sin(angle) * 4f, 0f, -MathF.Cos(angle) * 4f));
            float yaw = Axes.ToEuler(Axes.LookRotation(Vector3.Normalize(start - at))).Y;
            // Of forty enemies this makes sixteen soldiers and eight each of patrols, commandos
            // and skydivers.
            switch (i % 5)
            {
                case 0 or 1:
                    MissionEnemies.Spawn(new SoldierPost(groups[i % groups.Length], Behave.STANDING, at, yaw) { AlertPoints = [side, at], PingPong = true, Seed = i }, cast);
                    break;
                case 2:
                    MissionEnemies.Spawn(new PatrolPost(at, yaw) { Path = [at, side], Seed = i }, cast);
                    break;
                case 3:
                    // Commandos and skydivers are given a first position above the ground, 8 and
                    // 14 up, and so need the settling time in Measure to come down.
                    MissionEnemies.Spawn(new SpecialPost(RZ_SpecialEnemy.EnemyType.Commando, at + new Vector3(0f, 8f, 0f), side) { Seed = i }, cast);
                    break;
                default:
                    MissionEnemies.Spawn(new SpecialPost(RZ_SpecialEnemy.EnemyType.SkyDiver, at + new Vector3(6f, 14f, 6f), at) { Group = Enemies.Chief, Seed = i }, cast);
                    break;
            }
        }
    }

    private static Vector3 Free(CityLayout layout, Vector3 p)
    {
        // Each try moves the point by the same diagonal step, at most ten times and so up to 13 in
        // X and 7 in Z; after that the point is used as it is. The height is read last because it
        // depends on where the point ends up.
        for (int i = 0; i < 10 && layout.IsBlocked(p, 0.6f); i++) p += new Vector3(1.3f, 0f, 0.7f);
        return p with { Y = layout.GroundHeight(p) };
    }
}
