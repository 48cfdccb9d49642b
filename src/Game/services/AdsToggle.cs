namespace ConcreteCrown.Game.Services;

/// <summary>The settings page's ads switch: it shows and changes the ad manager's setting.</summary>
public sealed class AdsToggle : Behaviour
{
    public Toggle? toggle;

    protected override void OnEnable()
    {
        if (toggle == null) return;
        toggle.OnValueChanged.RemoveAllListeners();
        AdsManager? ads = AdsManager.Instance;
        toggle.IsOn = ads?.AdsEnabled ?? true;
        toggle.Interactable = ads is not null;
        toggle.OnValueChanged.AddListener(on => AdsManager.Instance?.SetAdsEnabled(on));
    }
}
