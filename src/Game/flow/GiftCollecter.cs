using System.Collections;
using ConcreteCrown.Game.Flow.Session;

namespace ConcreteCrown.Game.Flow;

/// <summary>
/// A gift on a mission's way: touched once, it pays its cash (the HUD counts up) or its gold, shows
/// its effect, and is gone 2.5 s later.
/// </summary>
public sealed class GiftCollecter : Behaviour
{
    /// <summary>What the gift shows and pays.</summary>
    public sealed class Gift
    {
        /// <summary>A marker shown until the gift is taken.</summary>
        public GameObject? indicator;
        public int cash = 100;

        /// <summary>The effect shown when it pays.</summary>
        public GameObject? cashParticle;
    }

    public const float RemoveAfter = 2.5f;

    public GiftType giftType = GiftType.Cash;
    public bool isCollected;
    public Gift gifts = new();

    public void CollectGift()
    {
        if (isCollected) return;
        isCollected = true;
        if (gifts.indicator != null) gifts.indicator.SetActive(false);
        StartCoroutine(Pay());
    }

    private IEnumerator Pay()
    {
        int amount = Math.Max(0, gifts.cash);
        if (giftType == GiftType.Cash) RZ_GameController.Instance?.SetTotalCash(amount);
        else GameSession.Current.AddGold(amount);
        if (gifts.cashParticle != null) gifts.cashParticle.SetActive(true);
        yield return new WaitForSeconds(RemoveAfter);
        Destroy(GameObject);
    }
}
