using System.Numerics;

namespace ConcreteCrown.Platform.Core;

/// <summary>
/// Copies of templates kept for use again, per engine: things spawned many times a minute (rounds,
/// one-shot sounds) are switched off when done and switched back on for the next use, so steady
/// play makes no new objects. A copy's behaviours see it switched off and on again; their first
/// frame came only once.
/// </summary>
public sealed class TemplatePool : IEngineSystem
{
    private readonly Dictionary<Template, Stack<GameObject>> parked = new(ReferenceEqualityComparer.Instance);

    public static TemplatePool Of(Engine engine) => engine.GetOrAddSystem(static () => new TemplatePool());

    public static TemplatePool Current => Of(Engine.Current);

    /// <summary>A copy of <paramref name="template"/> at a place: one put back earlier, or a new one.</summary>
    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (parked.TryGetValue(template, out Stack<GameObject>? stack))
        {
            while (stack.Count > 0)
            {
                GameObject go = stack.Pop();
                if (go.IsDestroyed) continue;
                go.Transform.SetPositionAndRotation(position, rotation);
                go.SetActive(true);
                return go;
            }
        }
        GameObject made = template.Spawn(position, rotation);
        made.AddComponent<PooledCopy>().Template = template;
        return made;
    }

    /// <summary>Puts a pooled copy back (switched off, out of its parent); false for anything else, which the caller removes itself.</summary>
    public bool Release(GameObject go)
    {
        if (go.IsDestroyed || go.GetComponent<PooledCopy>() is not { } copy || copy.Template is null) return false;
        if (!go.ActiveSelf) return true;
        go.SetActive(false);
        if (go.Transform.Parent is not null) go.Transform.SetParent(null);
        if (!parked.TryGetValue(copy.Template, out Stack<GameObject>? stack))
        {
            stack = new Stack<GameObject>();
            parked[copy.Template] = stack;
        }
        stack.Push(go);
        return true;
    }

    /// <summary>Whether <paramref name="go"/> came from a pool (and goes back to one instead of being removed).</summary>
    public static bool IsPooled(GameObject go) => go.GetComponent<PooledCopy>() is not null;

    /// <summary>How many copies wait for use.</summary>
    public int Parked
    {
        get
        {
            int n = 0;
            foreach (Stack<GameObject> s in parked.Values) n += s.Count;
            return n;
        }
    }

    void IEngineSystem.SceneUnloaded(Scene scene) => parked.Clear();

    /// <summary>Marks a copy made by the pool with the template it came from.</summary>
    private sealed class PooledCopy : Component
    {
        public Template? Template { get; set; }
    }
}
