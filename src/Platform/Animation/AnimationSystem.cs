/*
 * Keeps the list of registered animators and advances each one every frame. Animators add
 * themselves when enabled and remove themselves when disabled, and each stores its own list index
 * in SystemSlot. Removal only blanks the slot, so an animator disabled by an animation event
 * cannot shift the entries Frame is still walking; Compact closes the gaps after the loop.
 */
namespace ConcreteCrown.Platform.Animation;

/// <summary>Steps every enabled animator once per frame, after the behaviours' per-frame steps.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator?> animators = [];
    private int holes;

    public int Count => animators.Count - holes;

    internal void Add(Animator animator)
    {
        if (animator.SystemSlot >= 0) return;
        animator.SystemSlot = animators.Count;
        animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        int slot = animator.SystemSlot;
        if (slot < 0 || slot >= animators.Count || !ReferenceEquals(animators[slot], animator)) return;
        animators[slot] = null;
        animator.SystemSlot = -1;
        holes++;
    }

    public void Frame(float deltaTime)
    {
        float unscaled = Engine.Current.Time.UnscaledDeltaTime;
        // The count is taken once, so an animator added during the loop first advances next frame.
        for (int i = 0, n = animators.Count; i < n; i++)
        {
            Animator? a = animators[i];
            if (a is null) continue;
            try
            {
                a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : deltaTime);
            }
            catch (Exception ex)
            {
                Log.Exception(a, ex);
            }
        }
        if (holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            Animator? a = animators[r];
            if (a is null) continue;
            // Slots must follow the move or Remove would miss: [A, null, C] becomes [A, C], with
            // C's slot going from 2 to 1.
            a.SystemSlot = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = 0;
    }
}
