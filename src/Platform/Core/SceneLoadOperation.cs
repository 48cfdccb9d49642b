namespace ConcreteCrown.Platform.Core;

/// <summary>
/// A scene being built over several frames. Progress runs to 0.9 while it builds; it stays there
/// until <see cref="AllowSceneActivation"/> is true, then the scene replaces the active one.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneRegistration registration, Scene scene)
    {
        Registration = registration;
        Scene = scene;
    }

    internal SceneRegistration Registration { get; }

    /// <summary>The builder's steps, begun on the first building step so that all it makes lands in the new scene.</summary>
    internal IEnumerator<float>? Steps { get; set; }

    internal Scene Scene { get; }

    internal List<Behaviour> Created { get; } = [];

    internal bool Built;

    // Switched in and being created, a slice a frame: how many of Created have had their turn.
    internal bool Activating;
    internal int CreatedSoFar;

    public string SceneName => Registration.Name;

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once the new scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
