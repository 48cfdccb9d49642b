using System.Numerics;
using ConcreteCrown.Platform;
using Queries = ConcreteCrown.Platform.Physics.Physics;

namespace ConcreteCrown.Platform.Tests.Physics;

/// <summary>
/// A scene built a step a frame (a loading budget of nothing): the colliders each step makes join
/// the physics world within that step's own frame, not in the next frame's physics step, and on
/// the new scene's first frame every one of them answers queries and the body made last rests on
/// what was made first.
/// </summary>
public sealed class SteppedLoadTests
{
    private const int Steps = 4, BoxesAStep = 25;

    private static IEnumerable<float> Yard(Scene scene)
    {
        PhysicsFixture.Ground();
        for (int step = 0; step < Steps; step++)
        {
            for (int i = 0; i < BoxesAStep; i++) PhysicsFixture.StaticBox($"Crate{step}_{i}", CrateAt(step, i), Vector3.One);
            yield return (step + 1f) / (Steps + 1);
        }
        PhysicsFixture.DynamicBox("Drop", new Vector3(0f, 0.6f, 20f));
        yield return 1f;
    }

    private static Vector3 CrateAt(int step, int i) => new(i * 3f - 36f, 0.5f, step * 4f - 6f);

    [Fact]
    public void Each_steps_colliders_are_in_the_world_by_the_end_of_its_frame_and_all_answer_queries_once_switched_in()
    {
        using var host = new HeadlessHost(engine =>
        {
            engine.Scenes.Register("Menu", 0, _ => { });
            engine.Scenes.RegisterSteps("Yard", 1, Yard);
        })
        { FrameTime = PhysicsFixture.Step };
        host.Engine.Scenes.LoadingBudget = TimeSpan.Zero;
        host.LoadScene("Menu");
        host.Step();

        SceneLoadOperation op = host.Engine.Scenes.LoadSceneAsync("Yard")!;
        op.AllowSceneActivation = true;
        var inWorld = new List<int>();
        while (!op.Built)
        {
            host.Step();
            inWorld.Add(PhysicsFixture.World.ColliderCount);
        }

        // The ground and the first row in the first frame, a row a frame after, the dropped box last.
        Assert.Equal([1 + BoxesAStep, 1 + 2 * BoxesAStep, 1 + 3 * BoxesAStep, 1 + 4 * BoxesAStep, 2 + 4 * BoxesAStep, 2 + 4 * BoxesAStep], inWorld);
        Assert.True(host.RunUntil(() => op.IsDone, 2f));

        Assert.Equal(2 + Steps * BoxesAStep, PhysicsFixture.World.ColliderCount);
        Assert.Equal(1, PhysicsFixture.World.BodyCount);
        for (int step = 0; step < Steps; step++)
        {
            for (int i = 0; i < BoxesAStep; i++)
            {
                Assert.True(Queries.Raycast(CrateAt(step, i) + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit));
                Assert.Equal($"Crate{step}_{i}", hit.Collider!.Name);
            }
        }
        host.Step(25);
        Rigidbody drop = host.ActiveScene.Roots.Single(r => r.Name == "Drop").GetComponent<Rigidbody>()!;
        Assert.InRange(drop.Transform.Position.Y, 0.45f, 0.6f);
    }
}
