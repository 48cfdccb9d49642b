/*
 * Stages a headless battle on a flat 300 by 300 field and measures its time and allocations per
 * frame. The scene builder lays the ground and walkable area, creates the player and game
 * controller, then spawns tanks and helicopters into two lists that Run reads afterwards. Run
 * steps until the fight is under way, notes the shot counters, and measures a fixed number of
 * frames. The change in those counters shows whether there was a fight to measure.
 */
using System.Diagnostics;
using System.Numerics;
using ConcreteCrown.Game.Combat.Helicopters;

namespace ConcreteCrown.Bench;

/// <summary>
/// Four enemy tanks and three helicopters (two gunships and a transport) fighting round a player
/// who cannot die: patrols, chases, turret turns, shells and rounds in flight, blasts. Prints the
/// simulation's cost per frame and the bytes a frame allocates once the fight is under way.
/// </summary>
internal static class ArmourBench
{
    /// <summary>
    /// At the host's 1/60 second frame time this is 25 simulated seconds.
    /// </summary>
    private const int Frames = 1500;

    public static void Run()
    {
        // Both lists are captured by the scene builder and stay empty until LoadScene runs it.
        var tanks = new List<RZ.Tank.TankAIController>();
        var helis = new List<HeliAIController>();
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Battle", 0, _ =>
        {
            ArmourTemplates.RegisterAll();
            var ground = new GameObject("Ground") { Tag = CityTags.Dirt };
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, the height the
            // tanks are placed at.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(300f, 1f, 300f);
            new GameObject("Walkable").AddComponent<NavWalkable>().Size = new Vector2(300f, 300f);
            ThirdPersonController player = CombatTestLevel.CreatePlayer(Vector3.Zero);
            // Enough health that the player's death does not end the fight during the run.
            player.GetComponent<CharacterHealth>()!.MaxHealth = 1e9f;
            RZ_GameController controller = new GameObject("RZ_GameController").AddComponent<RZ_GameController>();
            controller.gameType = GameType.Free;
            controller.gamePlayers.Add(player.GameObject);
            controller.player = player.GameObject;
            for (int i = 0; i < 4; i++)
            {
                float a = i * MathF.Tau / 4f;
                var at = new Vector3(MathF.Sin(a) * 38f, 0f, MathF.Cos(a) * 38f);
                // Turning the X offset by the same angle sets it at right angles to the line from
                // the centre, so each patrol runs across the player's view. For i = 1 the tank is
                // at (38, 0, 0) and patrols between z = 12 and z = -12.
                Vector3 side = Vector3.Transform(new Vector3(12f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
                tanks.Add(ArmourTemplates.SpawnTank(at, a * Axes.Rad2Deg, WaypointPath.Create($"Patrol {i}", [at - side, at + side])));
            }
            for (int i = 0; i < 3; i++)
            {
                var ring = new Vector3[8];
                for (int k = 0; k < ring.Length; k++)
                {
                    float a = k * MathF.Tau / ring.Length + i;
                    // Each circuit has its own radius and height (35 at 18, 45 at 22, 55 at 26),
                    // and is turned by i radians so that the starting points do not line up.
                    ring[k] = new Vector3(MathF.Sin(a) * (35f + 10f * i), 18f + 4f * i, MathF.Cos(a) * (35f + 10f * i));
                }
                HeliAIController heli = ArmourTemplates.SpawnHelicopter(i < 2 ? ArmourNames.Gunship : ArmourNames.TransportHelicopter, WaypointPath.Create($"Circuit {i}", ring, loop: true));
                heli.workOn = HeliAIController.WorkOn.Time;
                heli.delayTime = 0.8f;
                helis.Add(heli);
            }
        }))
        { FrameTime = 1f / 60f };
        host.LoadScene("Battle");

        // Into the fight: the tanks have come on and every gun has fired before the figures start.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500 || host.Engine.Time.Time < 45.0) host.Step();

        // The counters run from the start of the scene, so their warm-up values are subtracted
        // later. They are summed before the byte reading to keep the garbage of these queries out
        // of it.
        int shellsBefore = tanks.Sum(t => t.ShellsFired), roundsBefore = helis.Sum(h => h.RoundsFired);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++) host.Step();
        double ms = (Stopwatch.GetTimestamp() - t0) / (Stopwatch.Frequency / 1000.0) / Frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int shells = tanks.Sum(t => t.ShellsFired) - shellsBefore, rounds = helis.Sum(h => h.RoundsFired) - roundsBefore;
        // A quiet field would give flattering figures, so a run without shells or without rounds
        // is flagged on the error stream; the figures are still printed.
        if (shells == 0 || rounds == 0) Console.Error.WriteLine($"armour: the fight did not happen ({shells} shells, {rounds} rounds; tanks {string.Join(", ", tanks.Select(t => $"{t.state} {t.ShellsFired} at {t.Transform.Position} {t.agent!.RemainingDistance}"))}).");

        BenchRunner.Report("armour.battle.frame.ms", ms, "ms", "<=0.1");
        BenchRunner.Report("armour.battle.frame.alloc", allocated / (double)Frames, "bytes", "<=0");
        BenchRunner.ReportCount("armour.battle.shots", shells + rounds, "shots");
    }
}
