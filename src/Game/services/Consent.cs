namespace ConcreteCrown.Game.Services;

/// <summary>The consent dialog's privacy button: it opens the ad manager's privacy policy.</summary>
public sealed class Consent : Behaviour
{
    public Button? privayPolicyButton;

    public void PrivacyPolicy() => AdsManager.Instance?.ShowPrivacyPolicy();

    protected override void Awake() => privayPolicyButton?.OnClick.AddListener(PrivacyPolicy);
}
