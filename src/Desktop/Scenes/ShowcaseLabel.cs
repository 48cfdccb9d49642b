using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop.Scenes;

/// <summary>A name shown over a model in the showcase.</summary>
internal sealed class ShowcaseLabel : Behaviour
{
    internal static readonly List<ShowcaseLabel> All = [];

    public string Text = "";
    public float Height = 2.2f;

    protected override void OnEnable() => All.Add(this);

    protected override void OnDisable() => All.Remove(this);
}
