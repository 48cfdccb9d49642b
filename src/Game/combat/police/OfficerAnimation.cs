namespace ConcreteCrown.Game.Combat.Police;

/// <summary>
/// What an officer's "State_ID" and alert mean to the humanoid animation: its pace follows the
/// navigation agent, a state of 4 crouches, an alerted officer holds its pistol up, and every flash
/// of its muzzle is a shot's kick.
/// </summary>
public sealed class OfficerAnimation : Behaviour
{
    private PoliceMan_Enemy? officer;
    private NavAgent? agent;
    private Animator? animator;
    private bool flashing;

    protected override void Start()
    {
        officer = GetComponent<PoliceMan_Enemy>();
        agent = GetComponent<NavAgent>();
        animator = GetComponentInChildren<Animator>();
    }

    protected override void Update()
    {
        if (officer == null || animator == null || officer.Dead) return;
        float pace = agent != null && agent.Enabled ? agent.Velocity.Length() : 0f;
        animator.SetFloat(HumanoidController.Speed, pace);
        animator.SetBool(HumanoidController.Crouch, animator.GetFloat(PoliceMan_Enemy.StateId) > 3.5f && pace < 0.2f);
        animator.SetBool(HumanoidController.Police, officer.Alerted);
        bool flash = officer.Muzzle != null && officer.Muzzle.ActiveSelf;
        if (flash && !flashing) animator.SetTrigger(HumanoidController.Shoot);
        flashing = flash;
    }
}
