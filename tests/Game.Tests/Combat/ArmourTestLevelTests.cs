/*
 * Plays the armour test level in a headless host until its tank and both helicopters have acted,
 * then switches off the debug lines with F3. The test gives no orders to the machines, so what
 * happens before the key press comes from the level itself.
 */
using ConcreteCrown.Game.Combat.Helicopters;
using RZ.Tank;

namespace ConcreteCrown.Game.Tests.Combat;

public sealed class ArmourTestLevelTests
{
    [Fact]
    public void The_armour_yard_sends_its_tank_at_the_player_drops_its_load_and_the_gunship_opens_fire_with_the_routes_in_the_debug_view()
    {
        using var host = new HeadlessHost(engine => ArmourTestLevel.Register(engine.Scenes)) { FrameTime = 0.02f };
        host.LoadScene(ArmourTestLevel.Name);
        host.Step();
        TankAIController tank = GameObject.FindObjectOfType<TankAIController>()!;
        HeliAIController[] helis = GameObject.FindObjectsOfType<HeliAIController>();
        // Single throws unless exactly one helicopter has the type.
        HeliAIController transport = helis.Single(h => h.heliType == HeliAIController.HeliType.SpecialEnemy);
        HeliAIController gunship = helis.Single(h => h.heliType == HeliAIController.HeliType.Fire);
        Assert.True(DebugLines.Of(host.Engine).Enabled);
        Assert.NotEqual(0, DebugLines.Of(host.Engine).Lines.Length);

        // All three conditions must hold together within 40 seconds; the failure message reports
        // currentEnemy as the number dropped.
        Assert.True(host.RunUntil(() => tank.ShellsFired > 0 && gunship.RoundsFired > 0 && transport.currentEnemy == 4, 40f),
            $"tank {tank.state} shells {tank.ShellsFired}, gunship rounds {gunship.RoundsFired}, dropped {transport.currentEnemy}");

        host.TapKey(Key.F3);
        host.Step(2);
        Assert.False(DebugLines.Of(host.Engine).Enabled);
    }
}
