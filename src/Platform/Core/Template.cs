using System.Numerics;

namespace ConcreteCrown.Platform.Core;

/// <summary>
/// A named factory of an object tree. Spawning builds a fresh copy; the copy's behaviours are
/// created after the whole tree is built and placed, in the order the factory made them.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    /// <param name="name">The name of the spawned root object.</param>
    /// <param name="build">Fills the root (its components, children and local placement).</param>
    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Spawns a copy at a world position and rotation, under an optional parent.</summary>
    public GameObject Spawn(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using Lifecycle.DeferScope scope = Engine.Current.Lifecycle.DeferCreation();
        GameObject root = BuildRoot(parent);
        root.Transform.SetPositionAndRotation(position, rotation);
        return root;
    }

    /// <summary>
    /// Spawns a copy under <paramref name="parent"/>. With <paramref name="keepLocalPlacement"/>
    /// the template's own placement is kept relative to the parent; otherwise in the world.
    /// </summary>
    public GameObject Spawn(Transform? parent = null, bool keepLocalPlacement = true)
    {
        using Lifecycle.DeferScope scope = Engine.Current.Lifecycle.DeferCreation();
        var root = new GameObject(Name);
        build(root);
        if (parent is not null) root.Transform.SetParent(parent, keepWorldPlacement: !keepLocalPlacement);
        return root;
    }

    private GameObject BuildRoot(Transform? parent)
    {
        var root = new GameObject(Name);
        build(root);
        if (parent is not null) root.Transform.SetParent(parent, keepWorldPlacement: false);
        return root;
    }

    public override string ToString() => $"Template {Name}";
}

/// <summary>Templates found by name, as built-in resources, in the current engine.</summary>
public static class Resources
{
    public static void Register(Template template) => ResourceTable.Current.Register(template);

    public static Template? Load(string name)
    {
        if (ResourceTable.Current.TryGet(name, out Template? t)) return t;
        Log.Warning($"There is no resource named '{name}'.");
        return null;
    }

    public static bool Exists(string name) => ResourceTable.Current.TryGet(name, out _);
}
