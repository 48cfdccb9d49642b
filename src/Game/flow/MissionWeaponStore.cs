namespace ConcreteCrown.Game.Flow;

/// <summary>
/// A weapon store in a mission's world: its trigger volume at the counter, what it sells, where
/// bought items appear, its keeper and the viewpoint the camera turns to while the player stands
/// there. An item bought and not yet picked up keeps the store "purchased".
/// </summary>
public sealed class MissionWeaponStore : Behaviour
{
    /// <summary>One weapon the store sells, its pick-up templates and where they appear.</summary>
    public sealed class WeaponStore
    {
        public string WeaponName = "enum type";
        public RZ.WeaponType weaponType;
        public Template? gunTemplate;
        public Template? ammoTemplate;
        public Transform? gunShowPoint;
        public Transform? ammoShowPoint;
    }

    public bool isPurchased;
    public StoreKeeper? storeKeeper;
    public Transform? cameraLookAt;
    public WeaponStore[] weaponStore = [];

    /// <summary>Whether this store sells the gun (or its rounds) of that weapon kind.</summary>
    public bool Sells(int index, RZ.Weapon weapon) =>
        weaponStore.Any(w => (int)w.weaponType == index && (weapon == RZ.Weapon.Gun ? w.gunTemplate : w.ammoTemplate) is not null);

    public void ShowGun(int index) => Put(index, RZ.Weapon.Gun);

    public void ShowAmmo(int index) => Put(index, RZ.Weapon.Ammo);

    private void Put(int index, RZ.Weapon weapon)
    {
        foreach (WeaponStore entry in weaponStore)
        {
            if ((int)entry.weaponType != index) continue;
            Template? template = weapon == RZ.Weapon.Gun ? entry.gunTemplate : entry.ammoTemplate;
            Transform? point = weapon == RZ.Weapon.Gun ? entry.gunShowPoint : entry.ammoShowPoint;
            if (template is null) continue;
            GameObject copy = point is null ? template.Spawn(Transform) : template.Spawn(point.Position, point.Rotation);
            copy.SetActive(false);
            if (storeKeeper != null) storeKeeper.GetItem(entry.weaponType, weapon, copy);
            else copy.SetActive(true);
            isPurchased = true;
        }
    }
}
