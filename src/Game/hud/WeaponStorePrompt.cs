namespace ConcreteCrown.Game.Hud;

/// <summary>
/// The store prompt shown at a weapon store's counter: its button, or the action key, opens the
/// store's dialog.
/// </summary>
public sealed class WeaponStorePrompt : Behaviour
{
    public const string Caption = "BUY WEAPONS";

    public RZ.MissionWeaponStoreUI? dialog;
    public Button? button;

    public void OpenStore()
    {
        if (dialog == null || dialog.IsOpen) return;
        dialog.Open();
    }

    protected override void Start() => button?.OnClick.AddListener(OpenStore);

    protected override void Update()
    {
        if (Engine.Current.Input.Actions.GetDown(InputActions.Action)) OpenStore();
    }

    protected override void OnDisable()
    {
        // Walking away from the counter closes the dialog with the prompt.
        if (dialog != null) dialog.Close();
    }
}
