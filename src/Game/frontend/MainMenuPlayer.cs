using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>Holds the menu's character model in a fixed pose, with a chosen weapon in hand.</summary>
public sealed class MainMenuPlayer : Behaviour
{
    /// <summary>The pose: which weapon is held and whether the model aims, reloads or stands idle.</summary>
    public sealed class AnimationControls
    {
        public bool aim;
        public bool reload;
        public bool idle = true;
        public int weaponType;

        /// <summary>Its children are the weapon models, in weapon-type order.</summary>
        public GameObject? weapons;
    }

    public const string IdleParameter = "Idle";
    public const string ReloadParameter = "Reload";
    public const string AimParameter = "Aim";
    public const string BlendParameter = "Blend";

    public AnimationControls animationControls = new();
    public Animator? anim;

    /// <summary>Applies the pose to the model's animator.</summary>
    public void SetAnimationValue()
    {
        AnimationControls c = animationControls;
        GameObject? weapons = c.weapons;
        if (weapons != null && c.weaponType >= 0 && c.weaponType < weapons.Transform.ChildCount)
        {
            weapons.Transform.GetChild(c.weaponType).GameObject.SetActive(true);
        }
        if (anim == null) return;
        anim.SetFloat(BlendParameter, c.weaponType + 1);
        anim.SetBool(ReloadParameter, c.reload);
        anim.SetBool(AimParameter, c.aim);
        anim.SetBool(IdleParameter, c.idle);
    }

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        SetAnimationValue();
    }
}
