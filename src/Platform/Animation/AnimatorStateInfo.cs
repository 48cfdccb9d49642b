namespace ConcreteCrown.Platform.Animation;

/// <summary>What a layer is playing: its state, how far (1 = the clip has played once; keeps growing on loops), how long the clip is.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string layerName;

    internal AnimatorStateInfo(string layerName, string name, string tag, float normalizedTime, float length, bool loop, float speed)
    {
        this.layerName = layerName;
        Name = name;
        Tag = tag;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    /// <summary>The state's name ("" when the layer has no state).</summary>
    public string Name { get; }

    public string Tag { get; }

    public float NormalizedTime { get; }

    /// <summary>The clip's length in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public float Speed { get; }

    /// <summary>True for the state's own name or for "Layer.State".</summary>
    public bool IsName(string name)
    {
        string own = Name ?? "";
        if (own.Length == 0) return false;
        if (string.Equals(name, own, StringComparison.Ordinal)) return true;
        string layer = layerName ?? "";
        return name.Length == layer.Length + 1 + own.Length
            && name.StartsWith(layer, StringComparison.Ordinal)
            && name[layer.Length] == '.'
            && name.EndsWith(own, StringComparison.Ordinal);
    }

    public bool IsTag(string tag) => Tag is { Length: > 0 } && string.Equals(tag, Tag, StringComparison.Ordinal);
}
