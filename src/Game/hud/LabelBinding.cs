using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// Shows a text that a HUD behaviour keeps as state in its label widget, and optionally its
/// opacity. The text is copied only when it is another string than the one shown, so a timer
/// that rebuilds its text once a second costs nothing in between. A text that changes every frame
/// is bound as characters in a buffer, which the label copies without a string being made.
/// </summary>
public sealed class LabelBinding : Behaviour
{
    public Label? Target;
    public Func<string>? Source;
    public CharsSource? Chars;
    public Func<float>? Alpha;

    public delegate ReadOnlySpan<char> CharsSource();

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

    /// <summary>Binds a label to characters its owner rewrites in place (and an opacity source).</summary>
    public static LabelBinding BindChars(Label label, CharsSource source, Func<float>? alpha = null)
    {
        LabelBinding binding = label.GameObject.AddComponent<LabelBinding>();
        binding.Target = label;
        binding.Chars = source;
        binding.Alpha = alpha;
        binding.Sync();
        return binding;
    }

    public void Sync()
    {
        if (Target == null) return;
        if (Chars is not null)
        {
            Target.SetText(Chars());
        }
        else if (Source is not null)
        {
            string text = Source() ?? string.Empty;
            if (!ReferenceEquals(text, Target.Text) && text != Target.Text) Target.Text = text;
        }
        else
        {
            return;
        }
        if (Alpha is not null) Target.RendererAlpha = Alpha();
    }

    protected override void OnEnable() => Sync();

    protected override void LateUpdate() => Sync();
}
