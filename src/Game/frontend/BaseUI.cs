/*
 * Gives menu pages a shared way to follow profile changes and to start play. Enabling a page
 * subscribes the six virtual handlers and disabling it removes them; their bodies are empty, so a
 * derived page overrides those it draws. A page that overrides OnEnable or OnDisable must call the
 * base method to keep this pairing. PlayGame goes through the UIController for both the alert and
 * the scene change.
 */
namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// Base of the menu pages that show the profile: while active, its six handlers are subscribed to
/// the profile's change events, so a page redraws the moment a value changes.
/// </summary>
public class BaseUI : Behaviour
{
    public const string GameplayScene = "Gameplay";
    public const string NoPlayerTitle = "Alert!";
    public const string NoPlayerText = "Please select player from the shop to continue.";
    public const string NoPlayerButton = "Got it";
    /// <summary>
    /// Must match AlertBox.CloseAction exactly, since AlertBox.DoAction closes the box on that
    /// string alone.
    /// </summary>
    public const string OkAction = "ok";

    public virtual void PlayerCashUpdated(int PlayerCash) { }

    public virtual void PlayerGoldUpdated(int PlayerGold) { }

    public virtual void PlayerInfo(string PlayerName) { }

    public virtual void PlayerGameTime(float GameTime) { }

    public virtual void CiviliansKills(int CivilianKills) { }

    public virtual void GangsterKills(int GangsterKills) { }

    /// <summary>Starts play, or tells the player to choose a character first.</summary>
    public void PlayGame()
    {
        UIController? controller = UIController.Find();
        // An empty name means no character is selected, so play stops here before any ad call or
        // scene change.
        if (EventHandlers.getPlayerSelected().Length == 0)
        {
            if (controller is null) Log.Warning("No character is selected and the menu has no controller to say so.");
            else controller.setAlert(NoPlayerTitle, NoPlayerText, NoPlayerButton, OkAction);
            return;
        }
        // Without an ads manager both calls are skipped and play goes on.
        AdsManager.Instance?.OnLoading();
        AdsManager.Instance?.HideBanner();
        if (controller is null)
        {
            Log.Warning($"The menu has no controller to open '{GameplayScene}' behind its loading panel.");
            return;
        }
        controller.OpenScene(GameplayScene);
    }

    protected override void OnEnable()
    {
        EventHandlers.OnCashUpdated += PlayerCashUpdated;
        EventHandlers.OnGoldUpdated += PlayerGoldUpdated;
        EventHandlers.OnPlayerChanged += PlayerInfo;
        EventHandlers.OnGameTimeUpdated += PlayerGameTime;
        EventHandlers.OnKillsUpdatedCivilians += CiviliansKills;
        EventHandlers.OnKillsUpdatedGangster += GangsterKills;
    }

    protected override void OnDisable()
    {
        // Mirrors OnEnable line for line; a handler left subscribed would still run while the page
        // is hidden, and twice per change once it is enabled again.
        EventHandlers.OnCashUpdated -= PlayerCashUpdated;
        EventHandlers.OnGoldUpdated -= PlayerGoldUpdated;
        EventHandlers.OnPlayerChanged -= PlayerInfo;
        EventHandlers.OnGameTimeUpdated -= PlayerGameTime;
        EventHandlers.OnKillsUpdatedCivilians -= CiviliansKills;
        EventHandlers.OnKillsUpdatedGangster -= GangsterKills;
    }
}
