/*
 * Calls a method by name, through reflection, on an object's live behaviours, with at most one
 * argument. Send walks the components and asks Lookup for a method that fits the behaviour's
 * runtime type, the message and the argument's type; a behaviour without one is passed over
 * silently. Threads share the lookup cache under a lock.
 */
using System.Reflection;

namespace ConcreteCrown.Platform.Core;

/// <summary>Delivers named messages to the behaviours of an object. Lookups are cached per type.</summary>
internal static class MessageDispatcher
{
    /// <summary>
    /// A null value records that the search found nothing, so a miss is not searched for again.
    /// </summary>
    private static readonly Dictionary<(Type Target, string Name, Type? Arg), MethodInfo?> Cache = [];

    // One per thread: engines on other threads send messages at the same moment.
    [ThreadStatic]
    private static object?[]? oneArgument;

    public static void Send(GameObject target, string message, object? argument)
    {
        if (!EngineObject.IsAlive(target)) return;
        IReadOnlyList<Component> components = target.Components;
        Type? argType = argument?.GetType();
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || behaviour.IsDestroyed) continue;
            MethodInfo? method = Lookup(behaviour.GetType(), message, argType);
            if (method is null) continue;
            try
            {
                ParameterInfo[] parameters = method.GetParameters();
                if (parameters.Length == 0)
                {
                    method.Invoke(behaviour, null);
                }
                else
                {
                    // Invoke does not narrow a double to float by itself, so the number is
                    // converted first: 2.5 sent as a double arrives as 2.5f.
                    bool widen = parameters[0].ParameterType == typeof(float) && argument is int or double;
                    object?[] args = oneArgument ??= new object?[1];
                    args[0] = widen ? Convert.ToSingle(argument, System.Globalization.CultureInfo.InvariantCulture) : argument;
                    method.Invoke(behaviour, args);
                }
            }
            catch (TargetInvocationException ex)
            {
                Log.Exception(behaviour, ex.InnerException ?? ex);
            }
            finally
            {
                if (oneArgument is not null) oneArgument[0] = null;
            }
        }
    }

    private static MethodInfo? Lookup(Type type, string name, Type? argType)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name, argType), out MethodInfo? cached)) return cached;
            MethodInfo? found = null;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Searches one level at a time, since a base's private methods are not listed for a
            // derived type. The most derived level with a match wins.
            for (Type? t = type; t is not null && found is null; t = t.BaseType)
            {
                foreach (MethodInfo m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name) continue;
                    ParameterInfo[] ps = m.GetParameters();
                    if (ps.Length == 1 && Accepts(ps[0].ParameterType, argType))
                    {
                        found = m;
                        break;
                    }
                    // Taken only when the argument is null, and replaced if a one-parameter match
                    // turns up later at the same level.
                    if (ps.Length == 0 && argType is null) found ??= m;
                }
            }
            Cache[(type, name, argType)] = found;
            return found;
        }
    }

    private static bool Accepts(Type parameter, Type? argType)
    {
        // Null fits a reference type or a nullable value type: string and int? pass, int does not.
        if (argType is null) return !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null;
        if (parameter.IsAssignableFrom(argType)) return true;
        // A number sent as an int reaches an operation that takes a float, as game code expects.
        return parameter == typeof(float) && (argType == typeof(int) || argType == typeof(double));
    }
}
