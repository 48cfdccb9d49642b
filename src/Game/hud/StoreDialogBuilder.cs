/*
 * Builds the weapon store's interface in code: a full-screen dialog, a not-enough-cash panel and a
 * counter prompt, all children of the same root and all left hidden. Build makes the cash panel
 * first because the dialog keeps a reference to it, then the dialog, then the prompt, which keeps
 * a reference to the dialog. The dialog is also stored on the HUD, while the prompt's object goes
 * back to the caller. Nothing here keeps state between calls; afterwards the listeners and
 * components wired here do the work.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.Missions;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// The weapon store's parts of the HUD: the "BUY WEAPONS" prompt at the counter, the store dialog
/// (a row per weapon kind with the gun's and the rounds' prices, a close button) and the
/// not-enough-cash panel.
/// </summary>
public static class StoreDialogBuilder
{
    public const string NotEnoughCashText = "Not enough cash for that. Finish a task or pick up cash on the way.";

    /// <summary>
    /// Anchors are fractions of the parent with y running upwards, so offsets from a top anchor are
    /// negative to go down and offsets from a bottom anchor are positive to go up.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), TopCentre = new(0.5f, 1f), BottomCentre = new(0.5f, 0f), TopLeft = new(0f, 1f);

    /// <summary>Builds the dialog, the panel and the prompt under <paramref name="root"/> and returns the prompt's object.</summary>
    public static GameObject Build(RectTransform root, UIManager hud)
    {
        // The panel hangs under the root, not under the dialog, so it can be shown or hidden
        // without regard to the dialog's own object.
        GameObject notEnough = NotEnoughCashPanel(root);
        RZ.MissionWeaponStoreUI dialog = Dialog(root, notEnough);
        // UIManager reads this reference to free the pointer, to leave the gamepad to the store's
        // own controls and to hold back the pause menu while the store is open.
        hud.WeaponStore = dialog;

        Button button = UiKit.Button(root, "StorePermission", WeaponStorePrompt.Caption, UiTheme.Accent, null, UiTheme.Subtitle);
        button.RectTransform.Place(BottomCentre, new Vector2(0f, 130f), new Vector2(300f, 64f));
        WeaponStorePrompt prompt = button.GameObject.AddComponent<WeaponStorePrompt>();
        prompt.dialog = dialog;
        prompt.button = button;
        Label key = UiKit.Text(button.RectTransform, "Key", string.Empty, UiTheme.Caption, UiTheme.TextOnAccent, TextAnchor.MiddleRight, bold: true);
        key.RectTransform.Stretch(12f, 4f, 16f, 4f);
        // The key label is stretched over the button, so it must not catch clicks meant for the
        // button beneath.
        key.RaycastTarget = false;
        prompt.keyLabel = key;
        // UIManager.OnStorePrompt toggles only the object held in hud.storePermission, which is
        // not set here, so the caller has to put the returned object there.
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    /// <summary>
    /// Makes one row per entry of WeaponPrices.All and hands the store component the rows, the
    /// message label, the close button and the gamepad order.
    /// </summary>
    private static RZ.MissionWeaponStoreUI Dialog(RectTransform root, GameObject notEnough)
    {
        RectTransform rt = RectTransform.Create("WeaponStore", root).Stretch();
        rt.GameObject.AddComponent<ModalPanel>().Layer = ModalPanel.Prompt;
        Image scrim = rt.GameObject.AddComponent<Image>();
        scrim.Color = UiTheme.Scrim;
        Image face = UiKit.Panel(rt, "Card", UiTheme.Panel, shadow: true, border: true);
        RectTransform card = face.RectTransform.Place(Centre, Vector2.Zero, new Vector2(820f, 520f));
        RZ.MissionWeaponStoreUI store = rt.GameObject.AddComponent<RZ.MissionWeaponStoreUI>();
        store.notEnoughCashPanel = notEnough;

        // Drawn behind the buttons: an outline round the one a gamepad would press.
        Image focus = UiKit.Panel(card, "GamepadFocus", UiTheme.Accent, shadow: false, border: false);
        focus.RaycastTarget = false;
        focus.GameObject.SetActive(false);
        store.gamepadFocus = focus.RectTransform;
        // Collected in reading order: row i puts its gun button at 2i and its ammo button at 2i +
        // 1, and the close button comes last, so four rows give it index 8.
        var order = new List<Button>();
        UiKit.Text(card, "TitleTxt", "WEAPON STORE", UiTheme.Title, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true)
            .RectTransform.Place(TopCentre, new Vector2(0f, -18f), new Vector2(600f, 44f));
        var rows = new RZ.MissionWeaponStoreUI.WeaponStoreUI[WeaponPrices.All.Count];
        for (int i = 0; i < rows.Length; i++)
        {
            WeaponPrices.Entry price = WeaponPrices.All[i];
            // Each row starts 78 units below the one before: row 0 at -80, row 1 at -158, row 3 at
            // -314. Widgets are up to 56 high, which leaves a gap of at least 22.
            float y = -80f - i * 78f;
            UiKit.Text(card, price.Name + "Txt", price.Name, UiTheme.Subtitle, UiTheme.Text, TextAnchor.MiddleLeft, bold: true)
                .RectTransform.Place(TopLeft, new Vector2(28f, y), new Vector2(170f, 56f));
            Label gunPrice = PriceLabel(card, price.Name + "GunPrice", new Vector2(200f, y));
            Button buyGun = UiKit.Button(card, price.Name + "BuyGun", "BUY GUN", UiTheme.Accent, null, UiTheme.Body);
            buyGun.RectTransform.Place(TopLeft, new Vector2(360f, y), new Vector2(140f, 52f));
            Label ammoPrice = PriceLabel(card, price.Name + "AmmoPrice", new Vector2(512f, y));
            Button buyAmmo = UiKit.Button(card, price.Name + "BuyAmmo", "AMMO", UiTheme.Secondary, UiTheme.Text, UiTheme.Body);
            buyAmmo.RectTransform.Place(TopLeft, new Vector2(672f, y), new Vector2(120f, 52f));
            // The listeners pass the weapon type's number, not the row number. Declared inside the
            // loop, each row's pair captures its own value; capturing i would give every button
            // the final count.
            int index = (int)price.Type;
            buyGun.OnClick.AddListener(() => store.ShowGun(index));
            buyAmmo.OnClick.AddListener(() => store.ShowAmmo(index));
            order.Add(buyGun);
            order.Add(buyAmmo);
            rows[i] = new RZ.MissionWeaponStoreUI.WeaponStoreUI
            {
                WeaponName = price.Name,
                weaponType = price.Type,
                weaponPrice = price.Gun,
                ammoPrice = price.Ammo,
                weaponPriceText = gunPrice,
                ammoPriceText = ammoPrice,
            };
        }
        store.weaponStoreUI = rows;
        store.messageText = UiKit.Text(card, "MessageTxt", string.Empty, UiTheme.Body, UiTheme.Warning, TextAnchor.MiddleCenter);
        store.messageText.RectTransform.Place(BottomCentre, new Vector2(0f, 92f), new Vector2(760f, 36f));
        Button close = UiKit.Button(card, "CloseBtn", "CLOSE", UiTheme.Secondary, UiTheme.Text, UiTheme.Body);
        close.RectTransform.Place(BottomCentre, new Vector2(0f, 24f), new Vector2(220f, UiTheme.ButtonHeight));
        store.closeButton = close;
        order.Add(close);
        store.gamepadOrder = [.. order];
        // Hidden only after every field is assigned, so the first showing finds the component
        // fully wired.
        rt.GameObject.SetActive(false);
        return store;
    }

    /// <summary>
    /// The label starts empty and its text is left to the store component. Its width of 156 fits
    /// the columns: 200 + 156 ends at 356, just before the button at 360, and 512 + 156 ends at
    /// 668, before the one at 672.
    /// </summary>
    private static Label PriceLabel(RectTransform card, string name, Vector2 at)
    {
        Label label = UiKit.Text(card, name, string.Empty, UiTheme.Body, UiTheme.Cash, TextAnchor.MiddleLeft);
        label.RectTransform.Place(TopLeft, at, new Vector2(156f, 56f));
        return label;
    }

    private static GameObject NotEnoughCashPanel(RectTransform root)
    {
        RectTransform rt = RectTransform.Create("NotEnoughCash", root).Stretch();
        rt.GameObject.AddComponent<ModalPanel>().Layer = ModalPanel.Prompt;
        Image scrim = rt.GameObject.AddComponent<Image>();
        scrim.Color = UiTheme.Scrim;
        Image face = UiKit.Panel(rt, "Card", UiTheme.Panel, shadow: true, border: true);
        RectTransform card = face.RectTransform.Place(Centre, Vector2.Zero, new Vector2(560f, 260f));
        UiKit.Text(card, "TitleTxt", "NOT ENOUGH CASH", UiTheme.Title, UiTheme.Danger, TextAnchor.MiddleCenter, bold: true)
            .RectTransform.Place(TopCentre, new Vector2(0f, -18f), new Vector2(500f, 44f));
        UiKit.Text(card, "Text", NotEnoughCashText, UiTheme.Body, UiTheme.Text, TextAnchor.MiddleCenter)
            .RectTransform.Place(Centre, new Vector2(0f, 10f), new Vector2(500f, 70f));
        Button ok = UiKit.Button(card, "OkBtn", "OK", UiTheme.Accent, null, UiTheme.Body);
        ok.RectTransform.Place(BottomCentre, new Vector2(0f, 24f), new Vector2(200f, UiTheme.ButtonHeight));
        GameObject panel = rt.GameObject;
        // OK hides this panel alone; a store dialog that is open stays open.
        ok.OnClick.AddListener(() => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }
}
