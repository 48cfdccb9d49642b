using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// Shows a text that a HUD behaviour keeps as state in its label widget, and optionally its
/// opacity. The text is copied only when it is another string than the one shown, so a timer
/// that rebuilds its text once a second costs nothing in between.
/// </summary>
public sealed class LabelBinding : Behaviour
{
    public Label? Target;
    public Func<string>? Source;
    public Func<float>? Alpha;

    /// <summary>Binds a label to a text source (and an opacity source) and shows it at once.</summary>
    public static LabelBinding Bind(Label label, Func<string> source, Func<float>? alpha = null)
    {
        LabelBinding binding = label.GameObject.AddComponent<LabelBinding>();
        binding.Target = label;
        binding.Source = source;
        binding.Alpha = alpha;
        binding.Sync();
        return binding;
    }

    public void Sync()
    {
        if (Target == null || Source is null) return;
        string text = Source() ?? string.Empty;
        if (!ReferenceEquals(text, Target.Text) && text != Target.Text) Target.Text = text;
        if (Alpha is not null) Target.RendererAlpha = Alpha();
    }

    protected override void OnEnable() => Sync();

    protected override void LateUpdate() => Sync();
}
