using System.Globalization;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace RZ;

/// <summary>
/// The weapon store's dialog: a gun and its rounds for each weapon kind, with their prices. A
/// purchase takes the price from the stored cash (a price equal to the cash is not enough) and has
/// the store the player stands at hand the item over; a kind this store does not sell costs
/// nothing and the dialog says so. Escape or the close button close it.
/// </summary>
public sealed class MissionWeaponStoreUI : Behaviour
{
    /// <summary>One weapon kind in the dialog: its prices and the labels that show them.</summary>
    public sealed class WeaponStoreUI
    {
        public string WeaponName = "enum type";
        public WeaponType weaponType = WeaponType.Pistol;
        public int weaponPrice;
        public int ammoPrice;
        public Label? weaponPriceText;
        public Label? ammoPriceText;
    }

    public const string NotSoldHere = "This store does not sell that. Nothing was taken.";

    public GameObject? notEnoughCashPanel;
    public WeaponStoreUI[] weaponStoreUI = [];

    /// <summary>Says what went wrong with the last purchase; empty after one that went through.</summary>
    public Label? messageText;
    public Button? closeButton;

    /// <summary>The buttons a gamepad walks: each row's gun then its rounds, the close button last.</summary>
    public Button[] gamepadOrder = [];

    /// <summary>The outline round the button the gamepad's confirm would press.</summary>
    public RectTransform? gamepadFocus;

    /// <summary>Index into <see cref="gamepadOrder"/> of the button a gamepad's confirm presses.</summary>
    public int GamepadFocused { get; private set; }

    // The pad moves a row per press up and down, a column across.
    private const int Columns = 2;
    private const float FocusMargin = 5f;

    /// <summary>Buys the gun of entry <paramref name="index"/>.</summary>
    public void ShowGun(int index) => Buy(index, Weapon.Gun);

    /// <summary>Buys the rounds of entry <paramref name="index"/>.</summary>
    public void ShowAmmo(int index) => Buy(index, Weapon.Ammo);

    public void UpdatePrice()
    {
        foreach (WeaponStoreUI entry in weaponStoreUI)
        {
            if (entry is null) continue;
            if (entry.ammoPriceText != null) entry.ammoPriceText.Text = PriceText(entry.ammoPrice);
            if (entry.weaponPriceText != null) entry.weaponPriceText.Text = PriceText(entry.weaponPrice);
        }
    }

    /// <summary>"Price : $500".</summary>
    public static string PriceText(int price) => "Price : $" + price.ToString(CultureInfo.InvariantCulture);

    /// <summary>Opens the dialog over the game; the player's pointer is free while it is up.</summary>
    public void Open()
    {
        UpdatePrice();
        if (messageText != null) messageText.Text = string.Empty;
        if (notEnoughCashPanel != null) notEnoughCashPanel.SetActive(false);
        GamepadFocused = 0;
        GameObject.SetActive(true);
        ShowFocus();
    }

    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        ClosedOnFrame = Time.FrameCount;
        GameObject.SetActive(false);
    }

    /// <summary>Whether the dialog is up.</summary>
    public bool IsOpen => IsActiveAndEnabled;

    /// <summary>The frame on which the dialog last closed; Escape on that frame was the dialog's, not the pause menu's.</summary>
    public long ClosedOnFrame { get; private set; } = -1;

    protected override void Start()
    {
        UpdatePrice();
        closeButton?.OnClick.AddListener(Close);
    }

    protected override void Update()
    {
        if (Input.BackPressed || PadPressed(GamepadButton.East))
        {
            Close();
            return;
        }
        if (gamepadOrder.Length == 0) return;
        int move = PadPressed(GamepadButton.DPadDown) ? Columns
            : PadPressed(GamepadButton.DPadUp) ? -Columns
            : PadPressed(GamepadButton.DPadRight) ? 1
            : PadPressed(GamepadButton.DPadLeft) ? -1
            : 0;
        if (move != 0) GamepadFocused = Math.Clamp(GamepadFocused + move, 0, gamepadOrder.Length - 1);
        ShowFocus();
        if (PadPressed(GamepadButton.South) && gamepadOrder[GamepadFocused] is { } pressed && pressed.IsInteractable()) pressed.Press();
    }

    private static bool PadPressed(GamepadButton button)
    {
        InputState input = Engine.Current.Input;
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            if (input.Gamepad(i).GetButtonDown(button)) return true;
        }
        return false;
    }

    // The outline follows the focused button, and shows only to a player on a gamepad.
    private void ShowFocus()
    {
        if (gamepadFocus is null) return;
        bool shown = Engine.Current.Input.GamepadLastUsed && gamepadOrder.Length > 0;
        if (gamepadFocus.GameObject.ActiveSelf != shown) gamepadFocus.GameObject.SetActive(shown);
        if (!shown || gamepadOrder[GamepadFocused] is not { } target) return;
        RectTransform at = target.RectTransform;
        gamepadFocus.AnchorMin = at.AnchorMin;
        gamepadFocus.AnchorMax = at.AnchorMax;
        gamepadFocus.Pivot = at.Pivot;
        // Grown by the same margin on every side, whatever the button's pivot.
        gamepadFocus.AnchoredPosition = at.AnchoredPosition + (at.Pivot - new System.Numerics.Vector2(0.5f, 0.5f)) * FocusMargin * 2f;
        gamepadFocus.SizeDelta = at.SizeDelta + new System.Numerics.Vector2(FocusMargin * 2f, FocusMargin * 2f);
    }

    private void Buy(int index, Weapon weapon)
    {
        if (index < 0 || index >= weaponStoreUI.Length || weaponStoreUI[index] is not { } entry) return;
        RZ_GameController? controller = RZ_GameController.Instance;
        if (controller == null) return;
        var store = controller.RefClass.missionWeaponStore as MissionWeaponStore;
        if (store == null || !store.Sells(index, weapon))
        {
            if (messageText != null) messageText.Text = NotSoldHere;
            return;
        }
        int price = weapon == Weapon.Gun ? entry.weaponPrice : entry.ammoPrice;
        if (price < controller.GetTotalCash())
        {
            controller.SetTotalCash(-price);
            if (weapon == Weapon.Gun) store.ShowGun(index);
            else store.ShowAmmo(index);
        }
        else if (notEnoughCashPanel != null)
        {
            notEnoughCashPanel.SetActive(true);
        }
        Close();
    }
}
