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

    private static readonly Dictionary<Type, Steps> Cache = [];

    public static Steps For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out Steps steps)) return steps;
            steps = Steps.None;
            if (Overrides(type, "Update")) steps |= Steps.Update;
            if (Overrides(type, "FixedUpdate")) steps |= Steps.Fixed;
            if (Overrides(type, "LateUpdate")) steps |= Steps.Late;
            Cache[type] = steps;
            return steps;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
