namespace ConcreteCrown.Platform.UI;

/// <summary>Something the event system moves on every frame until it is done: a fade, a tint.</summary>
internal interface IUiAnimated
{
    /// <summary>Moves on by a frame of each clock; false when finished.</summary>
    bool Advance(float scaledDelta, float unscaledDelta);
}

/// <summary>One running change of a value over time, on the game clock or the unscaled one.</summary>
internal struct UiTween
{
    public float From;
    public float To;
    public float Elapsed;
    public float Duration;
    public bool Unscaled;
    public bool Running;

    public void Start(float from, float to, float duration, bool unscaled)
    {
        From = from;
        To = to;
        Elapsed = 0f;
        Duration = duration;
        Unscaled = unscaled;
        Running = true;
    }

    /// <summary>Moves on and gives the progress 0..1.</summary>
    public float Step(float scaledDelta, float unscaledDelta)
    {
        Elapsed += Unscaled ? unscaledDelta : scaledDelta;
        float t = Duration <= 0f ? 1f : Axes.Clamp01(Elapsed / Duration);
        if (t >= 1f) Running = false;
        return t;
    }
}
