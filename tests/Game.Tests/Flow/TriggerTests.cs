/*
 * Checks trigger volumes end to end in a headless host. Each test registers its own small Gameplay
 * scene, loads it, lets a few frames run, then moves a kinematic body with MovePosition and steps
 * again so that physics can report the entry or exit. The scene callback fills captured locals,
 * which are usable only once the scene has loaded. Walker builds the moving body for both tests,
 * and the outcome is read from the HUD or the mission controller.
 */
using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Flow;

/// <summary>Mission points and check points reached by walking a collider into their trigger volumes.</summary>
public sealed class TriggerTests
{
    /// <summary>
    /// Seconds per frame, so each Step(3) below covers 0.06 s.
    /// </summary>
    private const float Step = 0.02f;

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void Walking_into_a_mission_point_offers_its_mission_and_walking_out_hides_it(string tag, bool offered)
    {
        GameplayFlow.Parts? parts = null;
        GameObject? walker = null;
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Gameplay", 1, _ =>
        {
            // This player is given no collider and stands 50 units up, so the walker is what sets
            // off the point, and its tag decides the outcome.
            var player = new GameObject("Player") { Tag = MissionPoint.PlayerTag };
            player.Transform.Position = new Vector3(0f, 50f, 0f);
            parts = GameplayFlow.Build(GameType.Free, [player], [(LevelType.Ultimate_Killing, new Vector3(10f, 0f, 0f))]);
            walker = Walker(tag, new Vector3(0f, 1f, 0f));
        }))
        { FrameTime = Step };
        host.LoadScene("Gameplay");
        host.Step(3);
        Assert.False(parts!.Hud.MissionReceived!.GameObject.ActiveSelf);

        walker!.GetComponent<Rigidbody>()!.MovePosition(new Vector3(10f, 1f, 0f));
        host.Step(3);
        Assert.Equal(offered, parts.Hud.MissionReceived.GameObject.ActiveSelf);

        // Ten units past the point. For the untagged walker the offer was never open, so this
        // check tells something only for the player.
        walker.GetComponent<Rigidbody>()!.MovePosition(new Vector3(20f, 1f, 0f));
        host.Step(3);
        Assert.False(parts.Hud.MissionReceived.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_player_reaching_a_check_point_volume_starts_its_task()
    {
        MissionCheckPoint? reach = null;
        GameObject? player = null;
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Gameplay", 1, _ =>
        {
            player = Walker(MissionPoint.PlayerTag, Vector3.Zero);
            GameplayFlow.Parts parts = GameplayFlow.Build(GameType.Mission, [player], []);
            RZ_MissionManager script = player.AddComponent<RZ_MissionManager>();
            script.missionPoints.detail = new RZ_MissionManager.Detail?[1];
            var content = new GameObject("Mission0");
            reach = GameObject.Create("ReachPoint", new Vector3(0f, 1f, 15f), Quaternion.Identity, content.Transform).AddComponent<MissionCheckPoint>();
            reach.missionType = MissionTypes.ReachAtPoint;
            BoxCollider volume = reach.GameObject.AddComponent<BoxCollider>();
            volume.Size = new Vector3(4f, 3f, 4f);
            volume.IsTrigger = true;
            // The content goes in switched off; the check point being active after the first
            // frames shows that the mission was opened.
            content.SetActive(false);
            parts.Controller.missions.Add(new RZ_GameController.Mission { name = "reach", missionObject = content });
        }))
        { FrameTime = Step };
        host.LoadScene("Gameplay");
        host.Step(3);
        Assert.True(reach!.GameObject.ActiveInHierarchy);

        // The box is 4 units along z around z = 15, so the start at the origin lies outside it and
        // this move brings the player in.
        player!.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0f, 1f, 15f));
        host.Step(3);

        Assert.False(reach.GameObject.ActiveSelf);
        RZ_GameController controller = RZ_GameController.Instance!;
        Assert.True(host.RunUntil(() => controller.IsMissionEnded, 3f));
        Assert.True(((Hud.UIManager)controller.RefClass.UiManager!).MissionCompleted!.GameObject.ActiveSelf);
    }

    private static GameObject Walker(string tag, Vector3 position)
    {
        var go = new GameObject("Walker") { Tag = tag };
        go.Transform.Position = position;
        CapsuleCollider body = go.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = 1.8f;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return go;
    }
}
