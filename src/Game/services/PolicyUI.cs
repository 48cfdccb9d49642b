namespace ConcreteCrown.Game.Services;

/// <summary>A privacy-policy button for one publisher account; left at <see cref="Accounts.None"/> it does nothing.</summary>
public sealed class PolicyUI : Behaviour
{
    public Accounts accountName = Accounts.None;

    public void PrivacyPolicyBtn()
    {
        int i = (int)accountName;
        if (i < 1 || i > 8) return;
        AdServices services = AdServices.Of(Engine.Current);
        if (i > services.Settings.Accounts.Count) return;
        services.Browser.Open(services.Settings.Accounts[i - 1].PrivacyLink);
    }
}
