namespace ConcreteCrown.Platform.Core;

/// <summary>
/// One engine's templates by name. Each engine registers its own, so a test that swaps a template
/// for a recording one changes nothing in the engine running beside it.
/// </summary>
public sealed class ResourceTable : IEngineSystem
{
    private readonly Dictionary<string, Template> byName = new(StringComparer.Ordinal);

    public static ResourceTable Current => Of(Engine.Current);

    public static ResourceTable Of(Engine engine) => engine.GetSystem<ResourceTable>() ?? engine.AddSystem(new ResourceTable());

    public int Count => byName.Count;

    /// <summary>Adds a template, or replaces the one of the same name.</summary>
    public void Register(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        byName[template.Name] = template;
    }

    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Template? template) => byName.TryGetValue(name, out template);
}
