using System.Collections.Concurrent;
using System.Reflection;

namespace ConcreteCrown.Platform.Core;

/// <summary>Which per-step operations a behaviour type overrides, found once per type.</summary>
internal static class StepOverrides
{
    [Flags]
    public enum Steps
    {
        None = 0,
        Update = 1,
        Fixed = 2,
        Late = 4,
    }

    // What a type's code says never changes, so engines side by side share it. Read without a
    // lock: a scene of thousands of behaviours asks once for each as it is built and switched on.
    private static readonly ConcurrentDictionary<Type, Steps> Cache = new();
    private static readonly Func<Type, Steps> Find = Look;

    public static Steps For(Type type) => Cache.GetOrAdd(type, Find);

    private static Steps Look(Type type)
    {
        Steps steps = Steps.None;
        if (Overrides(type, "Update")) steps |= Steps.Update;
        if (Overrides(type, "FixedUpdate")) steps |= Steps.Fixed;
        if (Overrides(type, "LateUpdate")) steps |= Steps.Late;
        return steps;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
