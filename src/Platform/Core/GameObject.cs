/*
 * Ties a node of the scene tree to its components and keeps their active state in step with the
 * tree, whose links live in Transform. Activity changes run from SetActive through
 * RefreshActiveInHierarchy and PropagateActive to NotifyComponents, which hands behaviours to
 * Lifecycle for their enable and disable steps. New behaviours reach Lifecycle by another path,
 * through AddComponent. At destruction Lifecycle runs the callbacks first and then calls
 * MarkDestroyedRecursive, which only sets flags. Searches by type walk the Transform tree, while
 * searches by name or tag go to the engine's scenes.
 */
using System.Numerics;

namespace ConcreteCrown.Platform.Core;

/// <summary>
/// A node of the scene tree: a name, a tag, a layer, an active flag, a placement and the
/// components attached to it.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// Kept in attach order, which is also the search order. The constructor does not put the
    /// Transform here, so lookups test it separately.
    /// </summary>
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    /// <summary>
    /// Caches activeSelf combined with that of the ancestors, so a read need not climb the tree.
    /// PropagateActive carries a change down to the objects below.
    /// </summary>
    private bool activeInHierarchy;
    private int layer;

    /// <summary>Creates an object in the scene that is being built, or else in the active scene.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        Engine engine = Engine.Current;
        Scene = engine.Scenes.CreationTarget;
        if (parent is null)
        {
            Scene.AddRoot(this);
            activeInHierarchy = true;
        }
        else
        {
            // The parent's scene is taken before SetParent, so OnParentChanged finds both scenes
            // equal and removes the root entry from the same scene it was added to.
            Scene = parent.GameObject.Scene;
            Scene.AddRoot(this);
            activeInHierarchy = true;
            Transform.SetParent(parent, keepWorldPlacement: false);
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>The physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        // Out-of-range values are clamped, not rejected: 40 becomes 31 and -1 becomes 0.
        set => layer = Math.Clamp(value, 0, 31);
    }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// MarkDestroyedRecursive leaves the cached flag alone, so the destroyed check is what makes
    /// this false for a dead object.
    /// </summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = activeInHierarchy;
        activeSelf = value;
        // Under an inactive parent the new flag is only remembered: the hierarchy state is false
        // before and after, so no component is notified until the parent comes on.
        RefreshActiveInHierarchy(wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to the destroyed object '{Name}'.");
        component.Attach(this);
        components.Add(component);
        component.OnAttached();
        // On an active object with no creation deferral open, this runs the creation step before
        // AddComponent returns, so fields the caller sets afterwards come too late for it. The
        // component must already be attached and listed by then, because that step may look it up.
        if (component is Behaviour behaviour) Engine.Current.Lifecycle.OnBehaviourAdded(behaviour);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        if (Transform is T t) return t;
        foreach (Component c in components)
        {
            // T may be an interface or a base class. The first match in attach order wins, and
            // components already destroyed are passed over.
            if (c is T match && !c.IsDestroyed) return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectComponents(found);
        return [.. found];
    }

    /// <summary>Fills <paramref name="results"/> without allocating a new array (for per-frame code).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        CollectComponents(results);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return [.. found];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            // Skips this level rather than stopping, because an inactive object can still sit
            // under an active parent that has a match.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            T? found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Calls the operation named <paramref name="message"/> on every behaviour of this object that
    /// has one taking a single argument of <paramref name="argument"/>'s type (or none, when the
    /// argument is null). Objects without such an operation ignore the message.
    /// </summary>
    public void SendMessage(string message, object? argument = null) => MessageDispatcher.Send(this, message, argument);

    /// <summary>Sends the message to this object and every object below it.</summary>
    public void BroadcastMessage(string message, object? argument = null)
    {
        if (!ActiveInHierarchy) return;
        SendMessage(message, argument);
        // The child count is read again on each pass, because a handler may add or remove children
        // while the message travels.
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.BroadcastMessage(message, argument);
    }

    /// <summary>Sends the message to this object and each of its parents.</summary>
    public void SendMessageUpwards(string message, object? argument = null)
    {
        for (Transform? t = Transform; t is not null; t = t.Parent) t.GameObject.SendMessage(message, argument);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        // Passing a child brings its whole tree along, since it is the root that is moved.
        GameObject root = gameObject.Transform.Root.GameObject;
        Engine.Current.Scenes.MoveToSurvivors(root);
    }

    public static GameObject? Find(string name) => Engine.Current.Scenes.FindObject(o => o.Name == name, includeInactive: false);

    public static GameObject? FindWithTag(string tag) => Engine.Current.Scenes.FindObject(o => o.CompareTag(tag), includeInactive: false);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.Scenes.FindObjects(o => o.CompareTag(tag), includeInactive: false);

    /// <summary>The first component of a kind among the loaded scenes' objects.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.Scenes.FindComponent<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.Scenes.FindComponents<T>(includeInactive);

    /// <summary>Makes a primitive-free empty object placed in the world.</summary>
    public static GameObject Create(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    public override string ToString() => Name;

    internal void OnParentChanged()
    {
        Transform? parent = Transform.Parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            // Must come before the scene is switched: Scene still names the one whose root list
            // holds this object.
            Scene.RemoveRoot(this);
            if (!ReferenceEquals(parent.GameObject.Scene, Scene)) SetSceneRecursive(parent.GameObject.Scene);
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (Transform child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }

    internal void RefreshActiveInHierarchy(bool wasActive)
    {
        Transform? parent = Transform.Parent;
        // Asking the direct parent is enough, as its cached flag already covers everything above
        // it.
        bool now = activeSelf && (parent is null || parent.GameObject.activeInHierarchy);
        if (now == wasActive && now == activeInHierarchy) return;
        PropagateActive(now);
    }

    /// <summary>
    /// List.Remove compares through Equals, which treats any two destroyed objects as equal.
    /// Lifecycle therefore calls this before it flags the component as destroyed, so that the match
    /// is by identity.
    /// </summary>
    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void MarkDestroyedRecursive()
    {
        // Runs after the destruction callbacks, because once these flags are set the objects
        // compare equal to null and searches skip their components.
        foreach (Transform child in Transform.Children) child.GameObject.MarkDestroyedRecursive();
        foreach (Component c in components) c.IsDestroyed = true;
        Transform.IsDestroyed = true;
        IsDestroyed = true;
    }

    private void PropagateActive(bool parentChainActive)
    {
        bool now = activeSelf && parentChainActive;
        // Stops where nothing changes. If a parent comes on above a child whose own flag is off,
        // the child computes false, already holds false, and its whole branch is left untouched.
        if (now == activeInHierarchy) return;
        // Stored before anyone is notified, so a callback that reads ActiveInHierarchy on this
        // object sees the new state.
        activeInHierarchy = now;
        Lifecycle lifecycle = Engine.Current.Lifecycle;
        // Deactivation goes children first so that parents see their children already off;
        // activation goes parents first, as the tree is read.
        if (now)
        {
            NotifyComponents(now, lifecycle);
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.PropagateActive(true);
        }
        else
        {
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.PropagateActive(false);
            NotifyComponents(now, lifecycle);
        }
    }

    private void NotifyComponents(bool active, Lifecycle lifecycle)
    {
        // Walked by index because a callback may add a component, which would break a foreach. One
        // added this way is reached too, and Lifecycle ignores a behaviour that is already
        // registered.
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed) continue;
            c.OnHierarchyActiveChanged(active);
            if (c is Behaviour b) lifecycle.OnHierarchyActiveChanged(b, active);
        }
    }

    private void CollectComponents<T>(List<T> into) where T : class
    {
        if (Transform is T t) into.Add(t);
        foreach (Component c in components)
        {
            if (c is T match && !c.IsDestroyed) into.Add(match);
        }
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectComponents(into);
        // By index: a foreach over the read-only list would box its enumerator on every call.
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(into, includeInactive);
    }
}
