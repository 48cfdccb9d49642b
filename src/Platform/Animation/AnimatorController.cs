/*
 * Holds the shared definition of a state machine, while each Animator keeps the running values and
 * states. Builder calls append parameters and layers and bump Version; layers report their own
 * additions through Changed. When an animator sees a Version it has not handled, it calls Resolve,
 * which turns names into indices for the per-frame code, then sizes its own arrays to match.
 * Parameters and layers are only appended, so an index already handed out stays valid.
 */
namespace ConcreteCrown.Platform.Animation;

/// <summary>
/// A state machine built in code: parameters by name, and layers of states joined by transitions.
/// One controller can drive many animators; each animator keeps its own values and states.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = [];
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorLayer> layers = [];
    /// <summary>
    /// Starts below the first Version of 0, so the first Resolve runs even on an empty controller.
    /// </summary>
    private int resolvedVersion = -1;

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    /// <summary>Bumped whenever a parameter, layer, state or transition is added.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Adding a known name again with the same type changes nothing and keeps the first default,
    /// even if the new one differs; a different type throws.
    /// </summary>
    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (parameterIndex.TryGetValue(name, out int existing))
        {
            if (parameters[existing].Type != type) throw new ArgumentException($"Parameter '{name}' of '{Name}' is already a {parameters[existing].Type}.", nameof(name));
            return this;
        }
        // The count before the append is the new parameter's index, which animators also use for
        // their value arrays.
        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        Changed();
        return this;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(this, name);
        layers.Add(layer);
        Changed();
        return layer;
    }

    public AnimatorLayer? GetLayer(string name)
    {
        foreach (AnimatorLayer l in layers)
        {
            if (string.Equals(l.Name, name, StringComparison.Ordinal)) return l;
        }
        return null;
    }

    /// <summary>The parameter's index, or -1.</summary>
    public int FindParameter(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    internal void Changed() => Version++;

    /// <summary>Links names to indices; reports each broken reference once and leaves it inert.</summary>
    internal void Resolve()
    {
        // Animators sharing this controller each call in, but only the first call after a change
        // does the linking.
        if (resolvedVersion == Version) return;
        resolvedVersion = Version;
        foreach (AnimatorLayer layer in layers)
        {
            foreach (AnimatorTransition t in layer.AnyStateTransitions) ResolveTransition(layer, t, "any state");
            foreach (AnimatorState s in layer.States)
            {
                // With -1 the animator skips the parameter and uses a factor of 1, so an unknown
                // name leaves the state at its normal speed.
                s.SpeedParameterIndex = s.SpeedParameter is null ? -1 : FindParameter(s.SpeedParameter);
                if (s.SpeedParameter is not null && s.SpeedParameterIndex < 0)
                    Log.WarningOnce($"Animation controller '{Name}': state '{s.Name}' uses the unknown speed parameter '{s.SpeedParameter}'.");
                foreach (AnimatorTransition t in s.Transitions) ResolveTransition(layer, t, s.Name);
            }
        }
    }

    private void ResolveTransition(AnimatorLayer layer, AnimatorTransition t, string from)
    {
        // A transition left at -1 is rejected by the animator before its conditions are tested.
        t.DestinationIndex = layer.FindState(t.Destination);
        if (t.DestinationIndex < 0)
            Log.WarningOnce($"Animation controller '{Name}': transition from '{from}' goes to the unknown state '{t.Destination}' of layer '{layer.Name}'.");
        // Runs parallel to Conditions: entry i is the parameter that condition i tests. An entry
        // of -1 fails its condition, and as all conditions must pass, one unknown name blocks the
        // whole transition.
        var indices = new int[t.Conditions.Count];
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = FindParameter(t.Conditions[i].Parameter);
            if (indices[i] < 0)
                Log.WarningOnce($"Animation controller '{Name}': transition from '{from}' tests the unknown parameter '{t.Conditions[i].Parameter}'.");
        }
        t.ParameterIndices = indices;
    }
}
