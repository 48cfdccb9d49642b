/*
 * Runs the character shop by moving ownership and selection between the session's stored statuses,
 * the cash total and the controls of each PlayerItem. Start calls UpdatePlayerStore, which copies
 * the statuses into isPurchased and rewires buttons and toggles, then gives away character 0 if it
 * is not owned. After that a cash button leads to BuyFromCash and a toggle to SelectPlayer(bool),
 * and both hand over to SelectPlayer(string), which writes the statuses. That method relies on
 * isPurchased to tell owned characters from the rest, so UpdatePlayerStore has to run before it
 * and again after a purchase.
 */
using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Game.Flow.Session;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// The character shop: each character's status ("Unpurchased", "Purchased" or "Selected") is kept
/// in the store under its name; buying costs cash, and the selected character is published to
/// the profile and, by its index, to the gameplay scene.
/// </summary>
public sealed class Shopping : Behaviour
{
    /// <summary>
    /// The three status strings are both stored and matched by the switches in UpdatePlayerStore,
    /// so renaming one leaves statuses already stored under the old word unmatched.
    /// </summary>
    public const string Unpurchased = "Unpurchased";
    public const string Purchased = "Purchased";
    public const string SelectedStatus = "Selected";
    public const string CurrentPlayerText = "Current Player";
    public const string ChangePlayerText = "Change Player";
    public const string NoCashTitle = "Not enough cash";
    public const string NoCashText = "This character costs more than you have. Earn cash with missions in free roam.";
    public const string BoughtTitle = "Congrats!";
    public const string AlertButton = "OK";

    public UIController? controller;
    public ToggleGroup? PlayerToggleGroup;
    /// <summary>
    /// Order matters: a character's position here is the index published on selection, and position
    /// 0 is the one Start gives for free.
    /// </summary>
    public PlayerItem[] Players = [];

    // Statuses as the refresh found them, so a selection made during it cannot change how later characters are shown.
    private readonly List<string> refreshStatuses = [];

    // Toggles switched by the shop itself must not be read as the player's choice.
    private bool refreshing;

    public static string StatusOf(PlayerItem item) => GameSession.Current.CharacterStatus(item.Name);

    /// <summary>Rebuilds every character's page, buttons and toggle from the stored statuses.</summary>
    public void UpdatePlayerStore()
    {
        refreshStatuses.Clear();
        // The first pass fills isPurchased for all characters before the second pass selects one.
        // SelectPlayer(string) writes Unpurchased for whatever is not flagged, so with a single
        // pass, selecting character 0 would wipe the ownership of characters 1 and up.
        foreach (PlayerItem item in Players)
        {
            item.UpdateUI();
            if (item.Selected != null && PlayerToggleGroup != null) item.Selected.Group = PlayerToggleGroup;
            GameSession session = GameSession.Current;
            string status = session.CharacterStatus(item.Name);
            // An empty status means nothing is stored for this character yet; the default is
            // written back so that later reads find a real status.
            if (status.Length == 0)
            {
                status = Unpurchased;
                session.SetCharacterStatus(item.Name, status);
            }
            refreshStatuses.Add(status);
            switch (status)
            {
                // Being selected implies being owned. A status outside the three known words
                // matches no case and leaves the flag as it was.
                case Purchased or SelectedStatus:
                    item.isPurchased = true;
                    break;
                case Unpurchased:
                    item.isPurchased = false;
                    break;
            }
        }
        // Works from the copied statuses. If characters 0 and 2 were both stored as Selected, each
        // is selected in turn, and the later one wins: 2 stays Selected and 0 drops to Purchased.
        for (int i = 0; i < Players.Length; i++)
        {
            PlayerItem item = Players[i];
            switch (refreshStatuses[i])
            {
                case SelectedStatus:
                    SetShown(item.CashBtn, false);
                    if (item.Selected != null)
                    {
                        item.Selected.Interactable = true;
                        item.Selected.OnValueChanged.RemoveAllListeners();
                        item.Selected.OnValueChanged.AddListener(SelectPlayer);
                        SwitchOnAlone(item.Selected);
                        item.Selected.GameObject.SetActive(true);
                    }
                    // The toggle's listener ignores changes made inside SwitchOnAlone, so the
                    // selection has to be written and published by this direct call.
                    SelectPlayer(item.Name);
                    break;
                case Purchased:
                    SetShown(item.CashBtn, false);
                    if (item.Selected != null)
                    {
                        item.Selected.OnValueChanged.RemoveAllListeners();
                        item.Selected.OnValueChanged.AddListener(SelectPlayer);
                        item.Selected.Interactable = true;
                        item.Selected.GameObject.SetActive(true);
                    }
                    if (item.playerText != null) item.playerText.Text = ChangePlayerText;
                    break;
                case Unpurchased:
                    if (item.CashBtn != null)
                    {
                        int price = item.CashValue;
                        string name = item.Name;
                        // Refreshes repeat, after each purchase for one, so the old handler is
                        // removed first; otherwise one click would charge once per refresh.
                        item.CashBtn.OnClick.RemoveAllListeners();
                        item.CashBtn.OnClick.AddListener(() => BuyFromCash(price, name));
                        item.CashBtn.GameObject.SetActive(true);
                    }
                    if (item.Selected != null)
                    {
                        item.Selected.GameObject.SetActive(false);
                        item.Selected.OnValueChanged.RemoveAllListeners();
                        item.Selected.Interactable = false;
                    }
                    break;
            }
        }
    }

    /// <summary>Gives the character at that index for free when it is not owned yet.</summary>
    public void DefaultPlayer(int playerIndex)
    {
        if (playerIndex < 0 || playerIndex >= Players.Length)
        {
            Log.Warning($"The shop has no character {playerIndex} to give.");
            return;
        }
        PlayerItem item = Players[playerIndex];
        // The flag is only as fresh as the last UpdatePlayerStore. An owned character returns
        // here, which keeps the player's own selection in place.
        if (item.isPurchased) return;
        GameSession.Current.SetCharacterStatus(item.Name, Purchased);
        SelectPlayer(item.Name);
        UpdatePlayerStore();
    }

    /// <summary>Makes the named character the selected one; a name of no character changes nothing.</summary>
    public void SelectPlayer(string pname)
    {
        // Takes the first match, so with duplicate names only the earliest entry can be selected.
        int chosen = Array.FindIndex(Players, p => p.Name == pname);
        if (chosen < 0)
        {
            Log.Warning($"The shop has no character named '{pname}'; the selection stays.");
            return;
        }
        for (int i = 0; i < Players.Length; i++)
        {
            PlayerItem item = Players[i];
            GameSession session = GameSession.Current;
            // The chosen character's isPurchased is not checked, because right after a purchase it
            // is still false until the next refresh. Example: with Selected, Purchased,
            // Unpurchased, choosing index 1 gives Purchased, Selected, Unpurchased and publishes
            // index 1.
            if (i == chosen)
            {
                session.SetCharacterStatus(item.Name, SelectedStatus);
                session.SelectPlayer(item.Name, i);
                if (item.playerText != null) item.playerText.Text = CurrentPlayerText;
            }
            else if (item.isPurchased)
            {
                session.SetCharacterStatus(item.Name, Purchased);
                if (item.playerText != null) item.playerText.Text = ChangePlayerText;
            }
            else
            {
                session.SetCharacterStatus(item.Name, Unpurchased);
            }
        }
    }

    /// <summary>A character's toggle changed: the one whose toggle is now in that state becomes selected.</summary>
    public void SelectPlayer(bool value)
    {
        if (refreshing) return;
        foreach (PlayerItem item in Players)
        {
            if (item.Selected != null && item.Selected.IsOn == value) SelectPlayer(item.Name);
        }
    }

    /// <summary>Buys a character for cash; without enough cash, the alert says so and nothing changes.</summary>
    public void BuyFromCash(int Value, string itemName)
    {
        // Having exactly the price is enough: 500 cash buys a character costing 500.
        if (EventHandlers.getTotalCash() < Value)
        {
            Alert(NoCashTitle, NoCashText);
        }
        else
        {
            EventHandlers.updateCash(-Value);
            GameSession.Current.SetCharacterStatus(itemName, Purchased);
            SelectPlayer(itemName);
            Alert(BoughtTitle, "You have purchased " + itemName + " successfully");
        }
        // Turns the new Selected status into isPurchased. Without this, choosing another character
        // next would write the bought one back to Unpurchased.
        UpdatePlayerStore();
    }

    protected override void Start()
    {
        // Must come before DefaultPlayer, which would otherwise see character 0 as unowned and
        // select it over the stored choice.
        UpdatePlayerStore();
        controller = UIController.Find();
        DefaultPlayer(0);
    }

    private static void SetShown(Button? button, bool shown)
    {
        if (button != null) button.GameObject.SetActive(shown);
    }

    private void SwitchOnAlone(Toggle toggle)
    {
        // Cleared in the finally block, since a flag left set by an exception would make the shop
        // ignore the player's toggles from then on.
        refreshing = true;
        try
        {
            if (PlayerToggleGroup != null) PlayerToggleGroup.SetAllTogglesOff();
            toggle.IsOn = true;
        }
        finally
        {
            refreshing = false;
        }
    }

    private void Alert(string title, string text)
    {
        // Looks the controller up again when the field is empty, for this one alert only; the
        // result is not kept.
        UIController? c = controller != null ? controller : UIController.Find();
        if (c == null)
        {
            Log.Warning($"The shop has no menu controller to say '{title}: {text}'.");
            return;
        }
        c.setAlert(title, text, AlertButton, AlertBox.CloseAction);
    }
}
