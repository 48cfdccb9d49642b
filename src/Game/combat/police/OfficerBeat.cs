using System.Numerics;

namespace ConcreteCrown.Game.Combat.Police;

using Navigation = ConcreteCrown.Platform.Navigation.Navigation;

/// <summary>
/// Gives an officer sent into the street a short beat of its own: a few points on the sidewalks
/// around where it came out, which it walks until it is alerted (and fights from when it is).
/// An officer kept for reuse comes out somewhere new each time, so its beat is laid again there
/// (the same point objects, moved). The points go with the officer.
/// </summary>
public sealed class OfficerBeat : Behaviour
{
    public int points = 3;
    public float radius = 12f;

    private readonly List<GameObject> made = [];
    private PoliceMan_Enemy? officer;

    /// <summary>Where the beat was last laid.</summary>
    public Vector3 LaidAround { get; private set; }

    /// <summary>Lays the beat around the officer's position: its waypoints become the points found there.</summary>
    public void Lay()
    {
        if (officer == null) return;
        Vector3 centre = Transform.Position;
        LaidAround = centre;
        officer.Waypoints.Clear();
        officer.CurrentWaypoints.Clear();
        for (int i = 0; i < points * 4 && officer.Waypoints.Count < points; i++)
        {
            Vector3 drawn = centre + GameRandom.InsideUnitSphere * radius;
            if (!Navigation.SamplePosition(drawn, out NavHit hit, radius * 0.5f, 1)) continue;
            int n = officer.Waypoints.Count;
            if (n == made.Count) made.Add(new GameObject("BeatPoint"));
            made[n].Transform.Position = hit.Position;
            officer.Waypoints.Add(made[n].Transform);
            officer.CurrentWaypoints.Add(hit.Position);
        }
        officer.currentIndex = 0;
        officer.nextPoint = 0;
    }

    protected override void Awake()
    {
        officer = GetComponent<PoliceMan_Enemy>();
        // A beat given in the scene is the officer's own.
        if (officer != null && officer.Waypoints.Count > 0) officer = null;
        Lay();
    }

    protected override void OnEnable()
    {
        if (officer != null && Vector3.DistanceSquared(LaidAround, Transform.Position) > radius * radius) Lay();
    }

    protected override void OnDestroy()
    {
        foreach (GameObject point in made) Destroy(point);
        made.Clear();
    }
}
