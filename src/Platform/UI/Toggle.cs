namespace ConcreteCrown.Platform.UI;

/// <summary>
/// An on/off widget: a click flips it, its mark graphic shows while it is on, and it reports
/// changes through <see cref="OnValueChanged"/>. In a <see cref="ToggleGroup"/> turning one on
/// turns the others off, and they report off before this one reports on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? mark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The mark shown while on (a tick, a highlight).</summary>
    public Graphic? Graphic
    {
        get => mark;
        set
        {
            mark = value;
            ShowMark();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.Unregister(this);
            group = value;
            if (group is null) return;
            group.Register(this);
            if (isOn) group.NotifyToggleOn(this, notify: true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsOn = !isOn;
    }

    /// <summary>Turned off by its group because another toggle came on.</summary>
    internal void TurnOffByGroup(bool notify)
    {
        if (!isOn) return;
        isOn = false;
        ShowMark();
        if (notify) OnValueChanged.Invoke(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowMark();
    }

    protected override void OnDestroy() => group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        bool was = isOn;
        isOn = value;
        if (group is not null)
        {
            if (isOn && !was) group.NotifyToggleOn(this, notify);
            // A group that may not be all off keeps its last toggle on.
            else if (!isOn && was && !group.AllowSwitchOff && !group.AnyTogglesOnBesides(this)) isOn = true;
        }
        if (isOn == was) return;
        ShowMark();
        if (notify) OnValueChanged.Invoke(isOn);
    }

    private void ShowMark()
    {
        if (mark is not null && IsAlive(mark)) mark.RendererAlpha = isOn ? 1f : 0f;
    }
}
