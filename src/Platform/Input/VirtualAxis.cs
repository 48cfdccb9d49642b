namespace ConcreteCrown.Platform.Input;

/// <summary>A named value that an on-screen stick publishes and any reader queries by name.</summary>
public sealed class VirtualAxis
{
    private float value;

    internal VirtualAxis(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public float Value => value;

    /// <summary>False once the axis was removed from its registry.</summary>
    public bool Registered { get; internal set; } = true;

    public void Update(float newValue) => value = float.IsFinite(newValue) ? newValue : 0f;
}
