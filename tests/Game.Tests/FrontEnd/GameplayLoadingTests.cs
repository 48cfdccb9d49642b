using System.Numerics;
using System.Text;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;
using ConcreteCrown.Platform.Navigation;
using ConcreteCrown.Platform.Physics;

namespace ConcreteCrown.Game.Tests.FrontEnd;

/// <summary>
/// The real gameplay scene built a step a frame (a loading budget of nothing, so every frame
/// takes exactly one of its building steps): the heavy parts come in small steps, and what a
/// stepped build makes is what a build in one go makes.
/// </summary>
public sealed class GameplayLoadingTests
{
    [Fact]
    public void Loaded_a_step_a_frame_the_HUD_comes_in_over_many_frames_and_the_switched_in_city_answers_queries_at_once()
    {
        using var host = new HeadlessHost(engine =>
        {
            GameScenes.Register(engine.Scenes);
            engine.Scenes.Register("Blank", 50, _ => { });
        });
        host.LoadScene("Blank");
        host.Engine.Scenes.LoadingBudget = TimeSpan.Zero;
        SceneLoadOperation op = host.Engine.Scenes.LoadSceneAsync(GameScenes.Gameplay)!;
        op.AllowSceneActivation = true;
        var progress = new List<float>();
        for (int frame = 0; frame < 2000 && op.Progress < 0.9f; frame++)
        {
            host.Step();
            progress.Add(op.Progress);
        }
        // Thousands of behaviours are not worth switching in one a frame here.
        host.Engine.Scenes.LoadingBudget = TimeSpan.FromSeconds(10);
        Assert.True(host.RunUntil(() => op.IsDone, 1f));
        progress.Add(op.Progress);

        Assert.Equal(progress.Order(), progress);
        // The game flow's part of the bar (its controllers and the HUD with its dialogs) was one
        // step of a tenth once; now its parts come a frame at a time.
        int flowFrames = progress.Count(p => p >= 0.9f * 0.7f && p < 0.9f * 0.8f);
        Assert.True(flowFrames >= 10, $"the flow and HUD came in {flowFrames} frames");
        int lookFrames = progress.Count(p => p >= 0.9f * 0.01f && p < 0.9f * 0.02f);
        Assert.True(lookFrames >= 5, $"the pedestrians' looks came in {lookFrames} frames");
        int meshFrames = progress.Count(p => p >= 0.9f * (0.05f + 0.55f * 0.5f) && p < 0.9f * (0.05f + 0.55f * 0.85f));
        Assert.True(meshFrames >= 5, $"the city's meshes came in {meshFrames} frames");
        int playerFrames = progress.Count(p => p >= 0.9f * 0.6f && p < 0.9f * 0.7f);
        Assert.True(playerFrames >= 2, $"the playable characters came in {playerFrames} frames");

        // On the scene's first frame a ray down beside the player finds the street, not nothing.
        GameObject player = host.ActiveScene.Roots.First(r => r.Tag == GameplayScene.PlayerTag && r.ActiveInHierarchy);
        Vector3 above = player.Transform.Position + new Vector3(0.8f, 3f, 0f);
        Assert.True(ConcreteCrown.Platform.Physics.Physics.Raycast(above, -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.NotSame(player, hit.Collider!.GameObject);
    }

    [Fact]
    public void Switched_in_over_frames_the_walkable_area_is_baked_once_in_a_slice_of_its_own_and_serves_the_walkers_as_the_street_fills()
    {
        using var host = new HeadlessHost(engine =>
        {
            GameScenes.Register(engine.Scenes);
            engine.Scenes.Register("Blank", 50, _ => { });
        });
        host.LoadScene("Blank");
        host.Engine.Scenes.LoadingBudget = TimeSpan.FromMilliseconds(40);
        SceneLoadOperation op = host.Engine.Scenes.LoadSceneAsync(GameScenes.Gameplay)!;
        op.AllowSceneActivation = true;
        NavigationSystem navigation = host.Engine.GetOrAddSystem(static () => new NavigationSystem());
        int bakedWhenSwitched = -1;
        float progressWhenSwitched = -1f;
        for (int frame = 0; frame < 2000 && !op.IsDone; frame++)
        {
            host.Step();
            if (bakedWhenSwitched >= 0 || host.ActiveScene.Name != GameScenes.Gameplay) continue;
            bakedWhenSwitched = navigation.BakeCount;
            progressWhenSwitched = op.Progress;
        }
        Assert.True(op.IsDone);
        // The frame the scene came in baked the area and created nothing: the bar had not moved past the build.
        Assert.Equal(1, bakedWhenSwitched);
        Assert.Equal(0.9f, progressWhenSwitched, 3);

        host.RunFor(5f);
        Assert.True(navigation.Agents.Count > 0, "nobody walks the street");
        Assert.True(navigation.PlannedPaths > 0, "no walker asked for a path");
        Assert.Equal(1, navigation.BakeCount);
    }

    [Fact]
    public void The_HUD_built_in_steps_is_the_HUD_built_at_once()
    {
        string? whole = null, stepped = null;
        int steps = 0;
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Huds", 0, scene =>
        {
            whole = Describe(HudBuilder.Build().GameObject);
            var built = new UIManager[1];
            foreach (float _ in HudBuilder.BuildSteps(built)) steps++;
            stepped = Describe(built[0].GameObject);
        }));
        host.LoadScene("Huds");

        Assert.True(steps >= 8, $"{steps} steps");
        Assert.False(string.IsNullOrEmpty(whole));
        Assert.Equal(whole, stepped);
    }

    /// <summary>Every object under <paramref name="root"/>, in order: its name, whether it is on, and its components' kinds.</summary>
    private static string Describe(GameObject root)
    {
        var text = new StringBuilder();
        void Walk(GameObject go, int depth)
        {
            text.Append(' ', depth).Append(go.Name).Append(go.ActiveSelf ? " on:" : " off:");
            foreach (Component c in go.Components) text.Append(' ').Append(c.GetType().Name);
            text.AppendLine();
            foreach (Transform child in go.Transform.Children) Walk(child.GameObject, depth + 1);
        }
        Walk(root, 0);
        return text.ToString();
    }
}
