using System.Collections;
using System.Numerics;

namespace ConcreteCrown.Game.Flow;

/// <summary>
/// A door that swings its leaf open (110 degrees about the vertical) when the player walks into
/// its trigger, and closes again a few seconds after the player has left, unless something still
/// stands in the doorway.
/// </summary>
public sealed class AutomaticDoorSystem : Behaviour
{
    public const float OpenAngle = 110f;

    /// <summary>Seconds after the player has left before the door closes.</summary>
    public const float CloseAfter = 4f;

    public Transform? doorLeaf;
    public Door door = Door.Close;
    public float speed = 10f;

    private static readonly Quaternion Opened = Axes.FromEuler(0f, OpenAngle, 0f);
    private Coroutine? swing;
    private Coroutine? closing;
    private int inside;

    // Only a door this behaviour opened closes by itself; one set open in the scene stays open.
    private bool openedHere;

    /// <summary>True while the leaf is turning.</summary>
    public bool IsMoving => swing is not null;

    public void OpenDoor()
    {
        openedHere = true;
        Swing(Opened, Door.Open);
        // Opened from outside the doorway (or by a caller other than a body walking in): it still closes.
        if (inside == 0) Left();
    }

    public void CloseDoor()
    {
        openedHere = false;
        if (closing is not null) StopCoroutine(closing);
        closing = null;
        Swing(Quaternion.Identity, Door.Close);
    }

    /// <summary>Something has entered the doorway: a closing waits for it.</summary>
    public void Entered()
    {
        inside++;
        if (closing is not null) StopCoroutine(closing);
        closing = null;
    }

    /// <summary>Something has left the doorway; once it is empty, a door opened here closes after a while.</summary>
    public void Left()
    {
        inside = Math.Max(0, inside - 1);
        if (inside > 0 || !openedHere) return;
        if (closing is not null) StopCoroutine(closing);
        closing = StartCoroutine(CloseLater());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger) Entered();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.IsTrigger) Left();
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(CloseAfter);
        closing = null;
        if (inside == 0) CloseDoor();
    }

    private void Swing(Quaternion to, Door state)
    {
        if (doorLeaf is null) return;
        if (swing is not null) StopCoroutine(swing);
        swing = StartCoroutine(Turn(doorLeaf, to, state));
    }

    private IEnumerator Turn(Transform leaf, Quaternion to, Door state)
    {
        while (true)
        {
            float step = Time.DeltaTime * 10f * speed;
            leaf.LocalRotation = Axes.RotateTowards(leaf.LocalRotation, to, step);
            if (leaf.LocalRotation == to) break;
            yield return null;
        }
        door = state;
        swing = null;
    }
}
