namespace ConcreteCrown.Platform.Characters;

/// <summary>
/// The player's side of pick-ups and generic actions: guns and ammunition go to its shooter, and
/// the game hears of each; an action in reach shows the action prompt, and leaving every action
/// hides it again.
/// </summary>
public sealed class PickupCollector : Behaviour
{
    private readonly List<ActionTrigger> inReach = [];
    private ShooterManager? shooter;
    private bool shown;

    /// <summary>A gun was picked up (its kind).</summary>
    public event Action<GunKind>? GunPicked;

    /// <summary>Rounds for a gun were picked up (kind, rounds taken).</summary>
    public event Action<GunKind, int>? AmmoPicked;

    /// <summary>The action prompt should show (true) or hide (false); raised on changes only.</summary>
    public event Action<bool>? ActionPromptChanged;

    public bool ActionPromptShown => shown;

    /// <summary>The nearest action in reach, which the use control performs.</summary>
    public ActionTrigger? CurrentAction => inReach.Count > 0 ? inReach[^1] : null;

    public ShooterManager? Shooter => shooter ??= GameObject.GetComponent<ShooterManager>();

    /// <summary>True while the character can take things (alive, on foot).</summary>
    public bool CanCollect
    {
        get
        {
            CharacterHealth? h = GameObject.GetComponent<CharacterHealth>();
            ThirdPersonController? c = GameObject.GetComponent<ThirdPersonController>();
            return IsActiveAndEnabled && (h is null || !h.IsDead) && (c is null || c.Enabled);
        }
    }

    public void CollectGun(GunKind kind, int extraRounds)
    {
        if (Shooter is not null)
        {
            Gun gun = Shooter.AddGun(kind);
            if (extraRounds > 0) gun.AddAmmo(extraRounds);
        }
        GunPicked?.Invoke(kind);
    }

    public int CollectAmmo(GunKind kind, int rounds)
    {
        int taken = Shooter?.AddAmmo(kind, rounds) ?? 0;
        AmmoPicked?.Invoke(kind, taken);
        return taken;
    }

    internal void Enter(ActionTrigger action)
    {
        if (inReach.Contains(action)) return;
        inReach.Add(action);
        Refresh();
    }

    internal void Leave(ActionTrigger action)
    {
        if (!inReach.Remove(action)) return;
        Refresh();
    }

    protected override void Update()
    {
        for (int i = inReach.Count - 1; i >= 0; i--)
        {
            if (inReach[i].IsDestroyed || !inReach[i].IsActiveAndEnabled) inReach.RemoveAt(i);
        }
        Refresh();
        if (CurrentAction is { } action && CanCollect && CharacterActions.Current.Pressed(CharacterAction.Use)) action.Perform(this);
    }

    protected override void OnDisable()
    {
        inReach.Clear();
        Refresh();
    }

    private void Refresh()
    {
        bool want = inReach.Count > 0;
        if (want == shown) return;
        shown = want;
        ActionPromptChanged?.Invoke(want);
    }
}
