using System.Globalization;
using ConcreteCrown.Game.Flow;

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
        GameObject.SetActive(true);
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
        if (Input.BackPressed) Close();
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
