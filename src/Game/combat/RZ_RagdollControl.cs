using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat;

/// <summary>How long a dead body lies about, and how soon it stops blocking.</summary>
public sealed class RZ_RagdollControl : Behaviour
{
    public bool destroy;
    public float destroyTime = 5f;
    public float colliderDestroyTime = 1f;

    protected override void Start()
    {
        if (destroy) Destroy(GameObject, destroyTime);
        BoxCollider? box = GameObject.GetComponent<BoxCollider>();
        if (box is not null) Destroy(box, colliderDestroyTime);
    }
}
