namespace ConcreteCrown.Platform.Core;

/// <summary>
/// The one live instance of each kind that a game keeps reachable from anywhere (a scene's
/// controller, a sound controller that outlives scenes), per engine, so that engines side by side
/// never see each other's. A destroyed instance reads as none.
/// </summary>
public sealed class SingleInstances : IEngineSystem
{
    private readonly Dictionary<Type, object> byType = [];

    public static SingleInstances Current => Of(Engine.Current);

    public static SingleInstances Of(Engine engine) => engine.GetSystem<SingleInstances>() ?? engine.AddSystem(new SingleInstances());

    public T? Get<T>() where T : class
    {
        if (!byType.TryGetValue(typeof(T), out object? found)) return null;
        return found is EngineObject o && !EngineObject.IsAlive(o) ? null : (T)found;
    }

    /// <summary>Makes <paramref name="instance"/> the one of its kind; null forgets it.</summary>
    public void Set<T>(T? instance) where T : class
    {
        if (instance is null) byType.Remove(typeof(T));
        else byType[typeof(T)] = instance;
    }

    /// <summary>Forgets <paramref name="instance"/> if it is the one of its kind (as it is destroyed).</summary>
    public void Clear<T>(T instance) where T : class
    {
        if (byType.TryGetValue(typeof(T), out object? found) && ReferenceEquals(found, instance)) byType.Remove(typeof(T));
    }
}
