using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Flow.Session;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

// What the HUD hears from the game session, and how it draws it.
public sealed partial class UIManager
{
    private GameSession? session;
    private bool cashCounting;
    private int cashCountTo;

    protected override void OnEnable()
    {
        session = GameSession.Current;
        session.CashChanged += OnCashChanged;
        session.MissionStarted += OnMissionStarted;
        session.MissionReset += ResetUI;
        session.MissionClockChanged += setTimer;
        session.RideClockChanged += OnRideClock;
        session.TargetKillsChanged += OnTargetKills;
        session.MissionCiviliansChanged += UpdateCivilianKills;
        session.ScriptedKillsChanged += OnScriptedKills;
        session.PoliceThreatChanged += OnPoliceThreat;
        session.MissionEnded += OnMissionEnded;
        session.PenaltyRaised += OnPenalty;
        session.ArmedVehicleChanged += OnArmedVehicle;
        session.CallerChanged += OnCaller;
        session.TaskCompleted += SetTaskImage;
        session.TaskShown += ShowOnlyTask;
        session.StorePromptChanged += OnStorePrompt;
    }

    protected override void OnDisable()
    {
        if (session is null) return;
        session.CashChanged -= OnCashChanged;
        session.MissionStarted -= OnMissionStarted;
        session.MissionReset -= ResetUI;
        session.MissionClockChanged -= setTimer;
        session.RideClockChanged -= OnRideClock;
        session.TargetKillsChanged -= OnTargetKills;
        session.MissionCiviliansChanged -= UpdateCivilianKills;
        session.ScriptedKillsChanged -= OnScriptedKills;
        session.PoliceThreatChanged -= OnPoliceThreat;
        session.MissionEnded -= OnMissionEnded;
        session.PenaltyRaised -= OnPenalty;
        session.ArmedVehicleChanged -= OnArmedVehicle;
        session.CallerChanged -= OnCaller;
        session.TaskCompleted -= SetTaskImage;
        session.TaskShown -= ShowOnlyTask;
        session.StorePromptChanged -= OnStorePrompt;
        session = null;
    }

    /// <summary>Draws the state the session holds as the HUD starts: the cash and the police meter.</summary>
    private void ShowSessionState()
    {
        GameSession s = session ?? GameSession.Current;
        UpdateCollectedCash(s.Cash);
        if (s.Threat.Shown > 0) UpdatePoliceThreat(s.Threat.Shown, s.Threat.Limit);
    }

    private void OnCashChanged(CashChange change)
    {
        if (!change.CountUp)
        {
            UpdateCollectedCash(change.After);
            return;
        }
        // A gain paid out in play rises one unit a frame from the total before it.
        ShowCash(change.Before + 1);
        cashCountTo = change.After;
        cashCounting = cashShown < cashCountTo;
    }

    private void CountCashUp()
    {
        if (!cashCounting) return;
        if (cashShown >= cashCountTo)
        {
            cashCounting = false;
            return;
        }
        ShowCash(cashShown + 1);
    }

    private void OnMissionStarted(MissionStart start) => ShowMissionGroup(start.Kind, start.Time, start.Time);

    private void OnRideClock(RideClock clock)
    {
        if (clock.Kind == LevelType.Bike_Steeling_Roaming) setBikeRideTimer(clock.Total, clock.Ridden, clock.Riding);
        else setCarRideTimer(clock.Total, clock.Ridden, clock.Riding);
    }

    private void OnTargetKills(KillTally tally) => UpdateTargetKills(tally.Count, tally.Target);

    // The target counter belongs to the task of a scripted mission; civilians and police officers
    // counted towards the police call-in and call-off are not a target the player is set.
    private void OnScriptedKills(KillGroup group, KillTally tally)
    {
        if (group != KillGroup.Enemies) return;
        RZ_GameController? controller = RZ_GameController.Instance;
        if (controller != null && controller.gameType == GameType.Mission) UpdateTargetKills(tally.Count, tally.Target);
    }

    private void OnPoliceThreat(PoliceThreat threat) => UpdatePoliceThreat(threat.Shown, threat.Limit);

    private void OnMissionEnded(MissionOutcome outcome)
    {
        MissionResultDialog? dialog = outcome.Completed ? MissionCompleted : MissionFailed;
        if (dialog == null) return;
        // A scripted mission lost with the player dead is over: its dialog replaces the death
        // panel, whose recovery would bring the player back into a mission that has ended.
        RZ_GameController? controller = RZ_GameController.Instance;
        if (controller != null && controller.gameType == GameType.Mission && playerDeadUI != null && playerDeadUI.GameObject.ActiveSelf)
        {
            playerDeadUI.GameObject.SetActive(false);
        }
        dialog.GameObject.SetActive(true);
        // An open dialog shown again still goes to the top.
        ModalPanel? panel = dialog.GetComponent<ModalPanel>();
        if (panel != null) Modals.Push(panel);
        dialog.setDetails(outcome.Objective, outcome.Message, outcome.Amount, outcome.Paid);
    }

    private void OnPenalty(Penalty penalty)
    {
        PenaltyPanel? panel = penalty.Kind == PenaltyKind.Dead ? playerDeadUI : Busted;
        if (panel == null) return;
        panel.GameObject.SetActive(true);
        panel.setDetails(penalty.Message, penalty.Amount);
    }

    private void OnArmedVehicle(bool armed, bool isTank)
    {
        enableShootBtn(armed);
        if (isTank) ShowTankTouchPad(armed);
    }

    private void OnCaller(bool ringing)
    {
        if (ringing) RingCaller();
        else ShowCaller(false);
    }

    /// <summary>Shows one entry of the task list alone.</summary>
    public void ShowOnlyTask(int childIndex)
    {
        if (tasksPanel == null) return;
        Transform list = tasksPanel.Transform;
        for (int i = 0; i < list.ChildCount; i++) list.GetChild(i).GameObject.SetActive(i == childIndex);
    }

    private void OnStorePrompt(bool shown)
    {
        if (storePermission != null) storePermission.SetActive(shown);
    }
}
