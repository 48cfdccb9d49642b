using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Specials;

/// <summary>
/// The parachute's collapse once its wearer is down: its animator is switched on at the landing,
/// and over that clip the canopy sinks, leans away and folds flat, then the parachute is put away.
/// While the animator is off the canopy stays full, with a slow sway.
/// </summary>
public sealed class ParachuteFold : Behaviour
{
    public Animator? Anim;
    public Transform? Canopy;

    private Vector3 fullScale = Vector3.One;
    private Vector3 fullPosition;

    protected override void Awake()
    {
        Anim ??= GameObject.GetComponent<Animator>();
        if (Canopy is null) return;
        fullScale = Canopy.LocalScale;
        fullPosition = Canopy.LocalPosition;
    }

    protected override void LateUpdate()
    {
        if (Canopy is null) return;
        if (Anim is null || !Anim.IsActiveAndEnabled)
        {
            float sway = MathF.Sin(Time.Elapsed * 1.3f) * 4f;
            Canopy.LocalRotation = Axes.FromEuler(sway * 0.5f, 0f, sway);
            return;
        }
        float t = Axes.Clamp01(Anim.GetCurrentStateInfo(0).NormalizedTime);
        float fold = t * t * (3f - 2f * t);
        Canopy.LocalScale = new Vector3(fullScale.X * (1f + 0.2f * fold), fullScale.Y * (1f - 0.9f * fold), fullScale.Z * (1f - 0.3f * fold));
        Canopy.LocalPosition = fullPosition + new Vector3(0f, -fullPosition.Y * 0.9f * fold, -1.5f * fold);
        Canopy.LocalRotation = Axes.FromEuler(-70f * fold, 0f, 0f);
        if (t >= 1f) GameObject.SetActive(false);
    }
}
