namespace ConcreteCrown.Platform.Animation;

/// <summary>
/// A layer of a controller: its own states, current state and transitions. Higher layers lay their
/// pose over the ones below on the bones of their <see cref="Mask"/> (all bones when empty), by <see cref="Weight"/>.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = [];
    private readonly List<AnimatorTransition> anyState = [];
    private readonly HashSet<string> mask = new(StringComparer.Ordinal);

    internal AnimatorLayer(AnimatorController controller, string name)
    {
        Controller = controller;
        Name = name;
    }

    public string Name { get; }

    public AnimatorController Controller { get; }

    public float Weight { get; set; } = 1f;

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>The state a new animator starts in; the first state added when not set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Bone names this layer moves; empty means every bone.</summary>
    public IReadOnlySet<string> Mask => mask;

    public AnimatorState AddState(string name, float length = 1f, bool loop = false, string? pose = null)
    {
        if (FindState(name) >= 0) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(this, name, length, loop, pose);
        states.Add(s);
        DefaultState ??= name;
        Controller.Changed();
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        Controller.Changed();
        return t;
    }

    public AnimatorLayer MaskBones(params string[] bones)
    {
        foreach (string b in bones) mask.Add(b);
        return this;
    }

    public int FindState(string name)
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (string.Equals(states[i].Name, name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    public AnimatorState? GetState(string name)
    {
        int i = FindState(name);
        return i < 0 ? null : states[i];
    }
}
