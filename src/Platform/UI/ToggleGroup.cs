namespace ConcreteCrown.Platform.UI;

/// <summary>
/// Makes its toggles exclusive: at most one is on. Unless <see cref="AllowSwitchOff"/>, one stays
/// on: clicking the one that is on leaves it on, and on its first frame the group turns its first
/// toggle on when none is.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn()
    {
        foreach (Toggle t in toggles)
        {
            if (t.IsOn) return true;
        }
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        foreach (Toggle t in toggles)
        {
            if (t.IsOn) return t;
        }
        return null;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (Toggle t in toggles) t.TurnOffByGroup(notify);
        AllowSwitchOff = allow;
    }

    /// <summary>Turns one toggle on when the group may not be all off and none is.</summary>
    public void EnsureValidState()
    {
        if (AllowSwitchOff || AnyTogglesOn() || toggles.Count == 0) return;
        toggles[0].IsOn = true;
    }

    protected override void Start() => EnsureValidState();

    internal bool AnyTogglesOnBesides(Toggle toggle)
    {
        foreach (Toggle t in toggles)
        {
            if (!ReferenceEquals(t, toggle) && t.IsOn) return true;
        }
        return false;
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Another toggle came on: every other one goes off (and says so) before it reports.</summary>
    internal void NotifyToggleOn(Toggle toggle, bool notify)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            if (!ReferenceEquals(toggles[i], toggle)) toggles[i].TurnOffByGroup(notify);
        }
    }
}
