using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// Tells the player on the main menu what happened to the saved game: that it was damaged and
/// what was brought back, reset and kept aside (once a run), and that progress is not being saved
/// and why (each time the menu opens while it lasts).
/// </summary>
public sealed class StoreNotice : Behaviour
{
    public const string RepairedTitle = "SAVED GAME REPAIRED";
    public const string NotSavedTitle = "PROGRESS NOT SAVED";

    public UIController? controller;

    protected override void Start()
    {
        KeyValueStore store = Engine.Current.Store;
        Told told = Engine.Current.GetOrAddSystem(static () => new Told());
        if (controller == null) return;
        if (store.LoadProblem is string damaged && !told.Load)
        {
            told.Load = true;
            controller.setAlert(RepairedTitle, damaged, "OK", AlertBox.CloseAction);
        }
        else if (store.SaveProblem is string notSaved)
        {
            controller.setAlert(NotSavedTitle, notSaved, "OK", AlertBox.CloseAction);
        }
    }

    /// <summary>What this engine's player was told already.</summary>
    private sealed class Told : IEngineSystem
    {
        public bool Load;
    }
}
