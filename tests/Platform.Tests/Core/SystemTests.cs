/*
 * Checks that an engine system added while the others are taking their turns joins in without
 * breaking the frame: Spawning adds Counting on its first matching turn, for the fixed, frame and
 * late turns alike, and Counting then tallies its own frames.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Core;

public sealed class SystemTests
{
    // A system that brings in another the first time one of its turns runs, as lazily made systems do.
    private sealed class Spawning(string turn) : IEngineSystem
    {
        public int Turns;

        public void FixedStep(float deltaTime) => Spawn("fixed");

        public void Frame(float deltaTime) => Spawn("frame");

        public void LateFrame(float deltaTime) => Spawn("late");

        private void Spawn(string now)
        {
            if (now != turn) return;
            if (Turns++ == 0) Engine.Current.AddSystem(new Counting());
        }
    }

    private sealed class Counting : IEngineSystem
    {
        public int Frames;

        public void Frame(float deltaTime) => Frames++;
    }

    [Theory]
    [InlineData("fixed")]
    [InlineData("frame")]
    [InlineData("late")]
    public void A_system_added_during_a_turn_of_the_systems_joins_without_breaking_the_frame(string turn)
    {
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Empty", 0, _ => { })) { FrameTime = 0.02f };
        host.LoadScene("Empty");
        var spawning = host.Engine.AddSystem(new Spawning(turn));
        host.Step(3);
        Assert.True(spawning.Turns >= 3);
        Counting? added = host.Engine.GetSystem<Counting>();
        Assert.NotNull(added);
        // Two frames if the newcomer starts in the step after it was added, three if it still gets
        // the frame turn of that same step; either is accepted.
        Assert.InRange(added!.Frames, 2, 3);
    }
}
