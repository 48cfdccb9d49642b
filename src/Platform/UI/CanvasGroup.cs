namespace ConcreteCrown.Platform.UI;

/// <summary>
/// Opacity and interaction for a whole branch of the interface: its alpha multiplies every
/// graphic below, a non-interactable group makes every widget below refuse input (they still
/// catch the pointer, so nothing behind them is pressed), and a group that does not block
/// raycasts lets the pointer pass through everything below it. Groups nest unless one ignores
/// its parents. Fades run on the unscaled clock unless told otherwise.
/// </summary>
public sealed class CanvasGroup : Behaviour, IUiAnimated
{
    private float alpha = 1f;
    private UiTween fade;
    private bool animating;

    public float Alpha
    {
        get => alpha;
        set
        {
            alpha = Axes.Clamp01(value);
            fade.Running = false;
        }
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>This group's settings replace those of the groups above rather than combining with them.</summary>
    public bool IgnoreParentGroups { get; set; }

    public bool IsFading => fade.Running;

    /// <summary>Fades <see cref="Alpha"/> to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void FadeTo(float target, float duration, bool ignoreTimeScale = true)
    {
        target = Axes.Clamp01(target);
        if (duration <= 0f || !float.IsFinite(duration))
        {
            Alpha = target;
            return;
        }
        fade.Start(alpha, target, duration, ignoreTimeScale);
        if (animating) return;
        animating = true;
        UiEventSystem.Current.Animate(this);
    }

    /// <summary>Shown: opaque, interactive and taking touches; hidden: none of these.</summary>
    public void SetShown(bool shown)
    {
        Alpha = shown ? 1f : 0f;
        Interactable = shown;
        BlocksRaycasts = shown;
    }

    /// <summary>Whether the groups on this object and above leave the widgets at <paramref name="go"/> interactive.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.GameObject.Components;
            bool stop = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) return true;
        }
        return true;
    }

    bool IUiAnimated.Advance(float scaledDelta, float unscaledDelta)
    {
        if (IsDestroyed || !fade.Running)
        {
            animating = false;
            return false;
        }
        float t = fade.Step(scaledDelta, unscaledDelta);
        alpha = fade.From + (fade.To - fade.From) * t;
        animating = fade.Running;
        return animating;
    }
}
