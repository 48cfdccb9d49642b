using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

/// <summary>
/// A spot where the player can do something with the use control (or the on-screen action
/// button): while the player is within <see cref="Radius"/> the action prompt shows.
/// </summary>
public class ActionTrigger : Behaviour
{
    private PickupCollector? collector;
    private PickupCollector? near;
    private float nextSearch;
    private bool spent;

    public float Radius { get; set; } = 1.5f;

    /// <summary>What the prompt says (for the game's button label).</summary>
    public string Prompt { get; set; } = "Use";

    /// <summary>Gone after one use.</summary>
    public bool Once { get; set; }

    public event Action<ActionTrigger, PickupCollector>? Performed;

    public bool PlayerInReach => near is not null;

    public void Perform(PickupCollector by)
    {
        if (spent) return;
        OnPerformed(by);
        Performed?.Invoke(this, by);
        if (Once)
        {
            spent = true;
            by.Leave(this);
            near = null;
            Destroy(GameObject);
        }
    }

    protected virtual void OnPerformed(PickupCollector by) { }

    /// <summary>Called each frame the player is in reach, before the prompt logic.</summary>
    protected virtual void WhileInReach(PickupCollector by) { }

    protected override void Update()
    {
        if (spent) return;
        if ((collector is null || collector.IsDestroyed) && Time.Elapsed >= nextSearch)
        {
            collector = GameObject.FindObjectOfType<PickupCollector>();
            nextSearch = Time.Elapsed + 1f;
        }
        bool inside = collector is not null && !collector.IsDestroyed && collector.CanCollect
            && Vector3.DistanceSquared(collector.Transform.Position, Transform.Position) <= Radius * Radius;
        if (inside)
        {
            WhileInReach(collector!);
            if (IsDestroyed) return;
            if (ShowsPrompt) collector!.Enter(this);
            near = collector;
        }
        else if (near is not null)
        {
            near.Leave(this);
            near = null;
        }
    }

    /// <summary>False for things taken just by walking over them.</summary>
    protected virtual bool ShowsPrompt => true;

    protected override void OnDisable()
    {
        near?.Leave(this);
        near = null;
    }
}
