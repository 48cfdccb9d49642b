namespace ConcreteCrown.Game;

/// <summary>The behaviour of the "LoadingPanel" template that leaves the current scene for another.</summary>
public interface ILoadingPanel
{
    void OpenScene(string sceneName);
}
