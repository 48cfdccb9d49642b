using ConcreteCrown.Game.Content.Missions;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// Builds the HUD's object tree with every panel, group and dialog wired into
/// <see cref="UIManager"/>, each hidden as the gameplay scene starts. The widgets that draw them
/// hang on these objects.
/// </summary>
public static class HudBuilder
{
    /// <summary>Task-list entries: one per task kind, the last one the hint between tasks.</summary>
    public const int TaskEntries = (int)MissionTypes.None + 1;

    public static UIManager Build(Transform? parent = null)
    {
        var root = new GameObject("HUD", parent);
        UIManager hud = root.AddComponent<UIManager>();

        hud.MissionReceived = Dialog<MissionCall>(root, "MissionCall", call =>
        {
            call.MessageBox = Child(call.GameObject, "MessageBox", true);
            call.MissionBody = Child(call.GameObject, "MissionBody", false);
            call.AcceptBtn = Child(call.GameObject, "AcceptBtn", true);
            call.DeclineBtn = Child(call.GameObject, "DeclineBtn", true);
        });
        hud.MissionCompleted = Dialog<MissionCompleted>(root, "MissionCompleted", dialog =>
        {
            dialog.AcceptBtn = Child(dialog.GameObject, "AcceptBtn", false);
            dialog.RestartBtn = Child(dialog.GameObject, "RestartBtn", false);
            dialog.NextButton = Child(dialog.GameObject, "NextButton", false);
        });
        hud.MissionFailed = Dialog<MissionFailed>(root, "MissionFailed", dialog =>
        {
            dialog.AcceptBtn = Child(dialog.GameObject, "AcceptBtn", false);
            dialog.RestartBtn = Child(dialog.GameObject, "RestartBtn", false);
        });
        hud.playerDeadUI = Dialog<PlayerDeadUI>(root, "PlayerDeadUI", Penalty);
        hud.Busted = Dialog<BustedPolice>(root, "BustedPolice", Penalty);

        hud.OnCiviliansKillsMissionUI = [Child(root, "CiviliansKillsMission", false)];
        hud.OnGangsterKillsMissionUI = [Child(root, "GangsterKillsMission", false)];
        hud.OnBikeRidingMissionUI = [Child(root, "BikeRidingMission", false)];
        hud.OnCarRidingMissionUI = [Child(root, "CarRidingMission", false)];
        hud.GangsterKillCountBox = Child(hud.OnGangsterKillsMissionUI[0]!, "GangsterKillCount", true);

        hud.PoliceThreat = Dialog<PoliceFine>(root, "PoliceThreat", meter => meter.payingFineBtn = Child(meter.GameObject, "PayFineBtn", true));

        GameObject callerPanel = Child(root, "CallerPanel", false);
        MissionCaller caller = Child(callerPanel, "MissionCaller", true).AddComponent<MissionCaller>();
        caller.callerMessages = PhoneLines.Caller();
        caller.playerMessages = PhoneLines.Player();
        caller.yesBtn = Child(caller.GameObject, "YesBtn", true);
        caller.noBtn = Child(caller.GameObject, "NoBtn", true);
        hud.CallerPanel = callerPanel;

        hud.ShootBtn = Child(root, "ShootBtn", false);
        hud.tankTouchPad = Child(root, "TankTouchPad", false);
        hud.storePermission = Child(root, "StorePermission", false);

        GameObject taskList = Child(root, "TaskList", false);
        GameObject tasks = Child(taskList, "TasksPanel", true);
        for (int i = 0; i < TaskEntries; i++)
        {
            GameObject entry = Child(tasks, ((MissionTypes)i).ToString(), false);
            Child(entry, "Text", true);
            Child(entry, "CheckMark", true);
        }
        hud.tasksPanel = tasks;
        return hud;
    }

    private static void Penalty(PenaltyPanel panel)
    {
        panel.PayFineBtn = Child(panel.GameObject, "PayFineBtn", true);
        panel.WatchVideoBtn = Child(panel.GameObject, "WatchVideoBtn", true);
        panel.PayCashPanel = Child(panel.GameObject, "PayCashPanel", false);
        panel.WatchVideoPanel = Child(panel.GameObject, "WatchVideoPanel", false);
    }

    private static T Dialog<T>(GameObject root, string name, Action<T> wire) where T : Behaviour, new()
    {
        GameObject go = Child(root, name, true);
        T dialog = go.AddComponent<T>();
        wire(dialog);
        go.SetActive(false);
        return dialog;
    }

    private static GameObject Child(GameObject parent, string name, bool active)
    {
        var go = new GameObject(name, parent.Transform);
        go.SetActive(active);
        return go;
    }
}
