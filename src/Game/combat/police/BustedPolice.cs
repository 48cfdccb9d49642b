using ConcreteCrown.Game.Flow;

namespace ConcreteCrown.Game.Combat.Police;

/// <summary>The arrest panel: either button frees the player; the fine is shown, never taken.</summary>
public sealed class BustedPolice : PenaltyPanel
{
    public void payingFine() => Free();

    public override void watchVideo() => Free();

    protected override void Pay() => payingFine();

    private void Free()
    {
        GameManager.Instance?.setPoliceStatus(false);
        Close();
    }
}
