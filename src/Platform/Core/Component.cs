/*
 * Base for whatever is attached to a game object: it keeps one reference to its owner and answers
 * lookups, tag checks and messages by passing them on to that owner. Attach has to come before
 * such calls, because the GameObject property throws while there is no owner. The internal hooks
 * are empty here, so a subclass overrides just those it needs.
 */
namespace ConcreteCrown.Platform.Core;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    public GameObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    /// <summary>
    /// Falls back to the type's name while there is no owner, so ToString and log lines built from
    /// it work on an unattached component instead of throwing.
    /// </summary>
    public string Name => owner?.Name ?? GetType().Name;

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal void Attach(GameObject gameObject) => owner = gameObject;

    /// <summary>Called when the component is attached, before the object's behaviours see it.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the object's active-in-hierarchy state flips.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    internal virtual void OnDestroyed() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public void SendMessage(string message, object? argument = null) => GameObject.SendMessage(message, argument);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
