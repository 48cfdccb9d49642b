using System.Reflection;
using System.Runtime.CompilerServices;

namespace ConcreteCrown.Desktop;

/// <summary>
/// Compiles the game's code ahead of its first use, on a background thread of low priority, while
/// the player is in the menu: the first load of the city otherwise compiles thousands of methods
/// as it first runs them, in the middle of the loading frames. First the window's own code, then
/// a rehearsal: the gameplay scene is built and run for a few frames in an engine of the thread's
/// own, with nothing drawn, heard or saved, which compiles what the load really runs (the physics
/// library, the generic collections of our own structs) and leaves shared meshes made; then every
/// method of the other assemblies not run yet. Best effort: whatever the warm-up misses is compiled when first run,
/// as it always was.
/// </summary>
internal static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private const int RehearsedFrames = 4;

    /// <param name="rehearsedScene">The scene to build and run unseen first, if any.</param>
    /// <param name="budget">The loading budget the window loads scenes with, so the rehearsal loads alike.</param>
    /// <param name="drawing">The window's assembly, compiled before the rehearsal.</param>
    /// <param name="assemblies">Compiled after the rehearsal, method by method.</param>
    public static void Start(string? rehearsedScene, TimeSpan? budget, Assembly drawing, params Assembly[] assemblies)
    {
        var thread = new Thread(() =>
        {
            Compile(drawing);
            if (rehearsedScene is not null) Rehearse(rehearsedScene, budget);
            Compile(assemblies);
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warm-up",
        };
        thread.Start();
    }

    private static void Rehearse(string scene, TimeSpan? budget)
    {
        // This thread's reports would only repeat, or contradict, the window's engine.
        Log.Sink = static _ => { };
        try
        {
            var engine = new Engine(new EngineOptions { StoreFile = new InMemoryKeyValueFile() });
            GameScenes.Register(engine.Scenes);
            // Loaded in slices as the window loads it, so that physics steps run between the
            // building steps here too, and are compiled before the window's load gets to them.
            engine.Scenes.LoadingBudget = budget;
            SceneLoadOperation? load = engine.Scenes.LoadSceneAsync(scene);
            if (load is null) return;
            load.AllowSceneActivation = true;
            while (!load.IsDone) engine.RunFrame(1f / 60f);
            for (int i = 0; i < RehearsedFrames; i++) engine.RunFrame(1f / 60f);
        }
        catch (Exception e)
        {
            // A rehearsal that fails costs only the time it would have saved.
            Console.Error.WriteLine($"Warming up the code stopped early: {e.Message}");
        }
    }

    private static void Compile(params Assembly[] assemblies)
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
