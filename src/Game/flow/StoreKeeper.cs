namespace ConcreteCrown.Game.Flow;

/// <summary>
/// The keeper behind a weapon store's counter. A sale starts the hand-over: the keeper's
/// animation reaches for the item (its take moment shows the copy in the keeper's hand) and puts
/// it down (the copy goes and the bought pick-up appears on the counter).
/// </summary>
public sealed class StoreKeeper : Behaviour
{
    /// <summary>One of the copies the keeper holds while handing an item over.</summary>
    public sealed class StoreItem
    {
        public string name = string.Empty;
        public RZ.WeaponType weaponType;
        public GameObject? gun;
        public GameObject? ammo;
    }

    public const string animatorItem = "Item";

    public RZ.WeaponType currentWeaponType;
    public RZ.Weapon currentWeapon;
    public Animator? storeKeeperAnimation;
    public StoreItem[] storeItem = [];
    public GameObject? userItem;

    private readonly Queue<(RZ.WeaponType Type, RZ.Weapon Weapon, GameObject Item)> waiting = new();

    /// <summary>True from a sale until its item is on the counter.</summary>
    public bool IsHandingOver => userItem != null || waiting.Count > 0;

    /// <summary>Starts handing over a bought item; a second sale waits for the first to be put down.</summary>
    public void GetItem(RZ.WeaponType type, RZ.Weapon weapon, GameObject userItem)
    {
        if (this.userItem != null)
        {
            waiting.Enqueue((type, weapon, userItem));
            return;
        }
        currentWeaponType = type;
        currentWeapon = weapon;
        this.userItem = userItem;
        storeKeeperAnimation?.SetBool(animatorItem, true);
        // Without an animator there is no hand-over to wait for.
        if (storeKeeperAnimation == null)
        {
            PickItem();
            DropItem();
        }
    }

    /// <summary>The take moment of the keeper's animation: the copy in the hand shows.</summary>
    public void PickItem()
    {
        foreach (StoreItem item in storeItem)
        {
            if (item.weaponType != currentWeaponType) continue;
            GameObject? copy = currentWeapon == RZ.Weapon.Gun ? item.gun : item.ammo;
            if (copy != null) copy.SetActive(true);
        }
    }

    /// <summary>The put-down moment: the hand's copy goes and the pick-up appears on the counter.</summary>
    public void DropItem()
    {
        foreach (StoreItem item in storeItem)
        {
            if (item.weaponType != currentWeaponType) continue;
            if (item.gun != null) item.gun.SetActive(false);
            if (item.ammo != null) item.ammo.SetActive(false);
        }
        if (userItem != null && !userItem.IsDestroyed) userItem.SetActive(true);
        userItem = null;
        storeKeeperAnimation?.SetBool(animatorItem, false);
        if (waiting.Count > 0)
        {
            var next = waiting.Dequeue();
            GetItem(next.Type, next.Weapon, next.Item);
        }
    }

    protected override void Start()
    {
        if (storeKeeperAnimation == null) storeKeeperAnimation = GetComponent<Animator>();
    }
}
