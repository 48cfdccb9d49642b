namespace ConcreteCrown.Game.Flow.Session;

// Moments the controllers raise for the HUD to show: penalties, the armed vehicle's controls,
// the phone, the task list and the store prompt.
public sealed partial class GameSession
{
    /// <summary>The death or the arrest panel is due.</summary>
    public event Action<Penalty>? PenaltyRaised;

    /// <summary>The player got into (true) or out of (false) an armed vehicle; the second value says it is a tank.</summary>
    public event Action<bool, bool>? ArmedVehicleChanged;

    /// <summary>The phone rings (true) or the caller goes away (false).</summary>
    public event Action<bool>? CallerChanged;

    /// <summary>A scripted task of this kind is done.</summary>
    public event Action<int>? TaskCompleted;

    /// <summary>The task list shows this entry alone (a task kind, or the hint between tasks).</summary>
    public event Action<int>? TaskShown;

    /// <summary>The player stands at (true) or leaves (false) a mission store not yet bought.</summary>
    public event Action<bool>? StorePromptChanged;

    public void RaisePenalty(Penalty penalty) => PenaltyRaised?.Invoke(penalty);

    public void SetArmedVehicle(bool armed, bool isTank) => ArmedVehicleChanged?.Invoke(armed, isTank);

    public void SetCaller(bool ringing) => CallerChanged?.Invoke(ringing);

    public void CompleteTask(int taskKind) => TaskCompleted?.Invoke(taskKind);

    public void ShowTask(int entry) => TaskShown?.Invoke(entry);

    public void SetStorePrompt(bool shown) => StorePromptChanged?.Invoke(shown);
}
