using System.Globalization;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// The player's health bar, the weapon in hand and its rounds, read from the player character
/// every frame. Texts are rebuilt only when a number changes.
/// </summary>
public sealed class PlayerStatus : Behaviour
{
    public Image? healthFill;
    public Image? weaponIcon;
    public Label? ammoTxt;

    /// <summary>The weapon box, hidden while the player has no weapon in hand.</summary>
    public GameObject? weaponBox;

    private GameObject? playerSeen;
    private IPlayerCharacter? character;
    private int clipShown = int.MinValue, carriedShown = int.MinValue;
    private string weaponShown = "\0";

    public IPlayerCharacter? Character => Alive.Or(character);

    /// <summary>A weapon's icon by its name; bare hands and unknown weapons have none.</summary>
    public static Picture? IconFor(string weapon) => weapon switch
    {
        "Pistol" => GameIcons.Pistol,
        "Rifle" => GameIcons.Rifle,
        "Sniper" => GameIcons.Sniper,
        "Shotgun" => GameIcons.Shotgun,
        _ => null,
    };

    /// <summary>"12 / 48"; a weapon without a magazine shows only what it carries.</summary>
    public static string AmmoText(int clip, int carried) =>
        clip < 0 ? (carried < 0 ? string.Empty : carried.ToString(CultureInfo.InvariantCulture))
        : carried < 0 ? clip.ToString(CultureInfo.InvariantCulture)
        : string.Create(CultureInfo.InvariantCulture, $"{clip} / {carried}");

    protected override void LateUpdate()
    {
        GameObject? player = GameManager.Instance?.PlayerPreb;
        if (player == null) player = RZ_GameController.Instance?.player;
        if (!ReferenceEquals(player, playerSeen))
        {
            playerSeen = player;
            character = player == null ? null : player.GetComponent<IPlayerCharacter>();
        }
        IPlayerCharacter? c = Character;
        if (c is null) return;
        if (healthFill != null)
        {
            float share = c.MaxHealth > 0f ? Math.Clamp(c.Health / c.MaxHealth, 0f, 1f) : 0f;
            healthFill.FillAmount = share;
            healthFill.Color = Color.Lerp(UiTheme.Danger, UiTheme.Success, Math.Clamp(share * 1.6f - 0.3f, 0f, 1f));
        }
        string weapon = c.WeaponName ?? string.Empty;
        if (weapon != weaponShown)
        {
            weaponShown = weapon;
            Picture? icon = IconFor(weapon);
            if (weaponIcon != null) weaponIcon.Picture = icon;
            if (weaponBox != null) weaponBox.SetActive(icon is not null);
        }
        int clip = c.AmmoInClip, carried = c.AmmoCarried;
        if (ammoTxt != null && (clip != clipShown || carried != carriedShown))
        {
            clipShown = clip;
            carriedShown = carried;
            ammoTxt.Text = AmmoText(clip, carried);
        }
    }
}
