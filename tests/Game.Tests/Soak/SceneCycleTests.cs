using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.Frontend;
using ConcreteCrown.Game.Content.Models;

namespace ConcreteCrown.Game.Tests.Soak;

/// <summary>Going from the menu into play and back again and again keeps no more than the first trip did.</summary>
[Collection(SoakCollection.Name)]
public sealed class SceneCycleTests
{
    [Fact]
    public void Trips_between_the_menu_and_play_let_go_of_the_looks_of_streets_left_behind()
    {
        using var host = new HeadlessHost(engine => GameScenes.Register(engine.Scenes), seed: 11) { FrameTime = 1f / 30f };
        void Trip()
        {
            host.LoadScene(MainMenuScene.Name);
            host.Step(5);
            host.LoadScene(GameScenes.Gameplay);
            // Long enough for the street to fill with people of new looks.
            host.Step(150);
        }

        Trip();
        Trip();
        int afterTwo = ModelKit.CachedMeshCount;
        for (int i = 0; i < 3; i++) Trip();

        // Each trip draws new looks; kept, they would add a few dozen meshes a trip.
        Assert.True(ModelKit.CachedMeshCount <= afterTwo * 1.02, $"The model kit kept {afterTwo} meshes after two trips and {ModelKit.CachedMeshCount} after five.");
    }
}
