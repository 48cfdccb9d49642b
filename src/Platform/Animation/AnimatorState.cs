namespace ConcreteCrown.Platform.Animation;

/// <summary>
/// A state of a layer: a clip of <see cref="Length"/> seconds, looped or not, played at
/// <see cref="Speed"/> and shown as the pose named <see cref="Pose"/> (none: the state moves no bone).
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = [];
    private readonly List<AnimationEvent> events = [];

    internal AnimatorState(AnimatorLayer layer, string name, float length, bool loop, string? pose)
    {
        Layer = layer;
        Name = name;
        Length = length;
        Loop = loop;
        Pose = pose;
    }

    public string Name { get; }

    public AnimatorLayer Layer { get; }

    public float Length { get; set; }

    public bool Loop { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter whose size multiplies <see cref="Speed"/> (a walk cycle that follows the walking speed).</summary>
    public string? SpeedParameter { get; set; }

    public string? Pose { get; set; }

    public string Tag { get; set; } = "";

    /// <summary>False keeps the layer's any-state transitions from leaving this state (a death that stays down).</summary>
    public bool AcceptsAnyStateTransitions { get; set; } = true;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Events in order of their time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    internal int SpeedParameterIndex = -1;

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        Layer.Controller.Changed();
        return t;
    }

    public AnimatorState AddEvent(float normalizedTime, string functionName, object? argument = null)
    {
        var e = new AnimationEvent(Math.Clamp(normalizedTime, 0f, 1f), functionName, argument);
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        return this;
    }
}
