namespace ConcreteCrown.Game.Flow.Session;

/// <summary>How low a cash change may take the stored cash.</summary>
public enum CashFloor
{
    /// <summary>Any amount, debt included: mission rewards, the recovery fee, the mission store.</summary>
    None = 0,

    /// <summary>Never below 0: the shop, the video reward, the consume operation.</summary>
    Zero = 1,
}
