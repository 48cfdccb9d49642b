namespace ConcreteCrown.Platform.Rendering;

using Input = ConcreteCrown.Platform.Input.Input;

/// <summary>Switches the debug view on and off with a key (F3) in the scenes made for trying things out.</summary>
public sealed class DebugViewToggle : Behaviour
{
    public Key Key { get; set; } = Key.F3;

    /// <summary>Whether the view starts on.</summary>
    public bool StartOn { get; set; } = true;

    protected override void Start() => DebugLines.Of(Engine.Current).Enabled = StartOn;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key)) return;
        DebugLines debug = DebugLines.Of(Engine.Current);
        debug.Enabled = !debug.Enabled;
    }

    protected override void OnDestroy()
    {
        if (Engine.HasCurrent) DebugLines.Of(Engine.Current).Enabled = false;
    }
}
