using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Levels;

/// <summary>The animator every body of the combat levels moves by: the standard humanoid controller, made once.</summary>
public static class CombatFigure
{
    private static readonly Lazy<AnimatorController> Controller = new(() => HumanoidController.Create("Combat Figure"));

    /// <summary>Gives a body built by the humanoid model its animator.</summary>
    public static Animator Animate(GameObject root)
    {
        Animator animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        animator.Controller = Controller.Value;
        return animator;
    }
}
