/*
 * Fills the statistics labels from profile events. The overrides each receive one value and write
 * it to their label, skipping a label that is not assigned. On the first enabling, OnEnable also
 * asks EventHandlers for changes of zero, so the current totals arrive through those same
 * overrides.
 */
using System.Globalization;
using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>The statistics page: the stored totals of the profile.</summary>
public sealed class Statististics : BaseUI
{
    public Label? SelectedPlayerNameTxt;
    public Label? PlayerCashTxt;
    public Label? TotalKills_CiviliansTxt;
    public Label? TotalKills_GangstersTxt;
    public Label? GameplayTimerTxt;

    /// <summary>
    /// Set before the zero changes go out, so enabling the page again does not send them a second
    /// time.
    /// </summary>
    private bool announced;

    public override void PlayerCashUpdated(int PlayerCash)
    {
        // The invariant culture keeps the digits the same on every device, without group
        // separators: 12500 shows as "$ 12500".
        if (PlayerCashTxt != null) PlayerCashTxt.Text = "$ " + PlayerCash.ToString(CultureInfo.InvariantCulture);
    }

    public override void PlayerInfo(string PlayerName)
    {
        if (SelectedPlayerNameTxt != null) SelectedPlayerNameTxt.Text = PlayerName;
    }

    public override void PlayerGameTime(float GameTime)
    {
        if (GameplayTimerTxt != null) GameplayTimerTxt.Text = DurationFormat.Format(GameTime);
    }

    public override void CiviliansKills(int CivilianKills)
    {
        if (TotalKills_CiviliansTxt != null) TotalKills_CiviliansTxt.Text = CivilianKills.ToString(CultureInfo.InvariantCulture);
    }

    public override void GangsterKills(int GangsterKills)
    {
        if (TotalKills_GangstersTxt != null) TotalKills_GangstersTxt.Text = GangsterKills.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Placed after the base call, so the base class still handles each later enabling.
        if (announced) return;
        announced = true;
        // Zero changes raise every value's event; done once this page listens, so it fills itself
        // too (play time has no other announcer).
        EventHandlers.UpdateCivilianKills(0);
        EventHandlers.updateCash(0);
        EventHandlers.UpdateGameTime(0f);
        EventHandlers.UpdateGangsterKills(0);
    }
}
