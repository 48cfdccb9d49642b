using System.Reflection;
using System.Runtime.CompilerServices;

namespace ConcreteCrown.Desktop;

/// <summary>
/// Compiles the game's code ahead of its first use, on a background thread of low priority, while
/// the player is in the menu: the first load of the city otherwise compiles thousands of methods
/// as it first runs them, in the middle of the loading frames. Best effort: a method that cannot
/// be compiled ahead is simply compiled when it is first run, as it always was.
/// </summary>
internal static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Compile(assemblies))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warm-up",
        };
        thread.Start();
    }

    private static void Compile(Assembly[] assemblies)
    {
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters) continue;
                foreach (MethodBase method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException)
                    {
                        // Left to be compiled when first run.
                    }
                }
            }
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }
}
