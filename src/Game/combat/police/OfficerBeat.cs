using System.Numerics;

namespace ConcreteCrown.Game.Combat.Police;

using Navigation = ConcreteCrown.Platform.Navigation.Navigation;

/// <summary>
/// Gives an officer sent into the street a short beat of its own: a few points on the sidewalks
/// around where it came out, which it walks until it is alerted (and fights from when it is).
/// The points go with the officer.
/// </summary>
public sealed class OfficerBeat : Behaviour
{
    public int points = 3;
    public float radius = 12f;

    private readonly List<GameObject> made = [];

    protected override void Awake()
    {
        PoliceMan_Enemy? officer = GetComponent<PoliceMan_Enemy>();
        if (officer == null || officer.Waypoints.Count > 0) return;
        Vector3 centre = Transform.Position;
        for (int i = 0; i < points * 4 && made.Count < points; i++)
        {
            Vector3 drawn = centre + GameRandom.InsideUnitSphere * radius;
            if (!Navigation.SamplePosition(drawn, out NavHit hit, radius * 0.5f, 1)) continue;
            var point = new GameObject("BeatPoint");
            point.Transform.Position = hit.Position;
            made.Add(point);
            officer.Waypoints.Add(point.Transform);
        }
    }

    protected override void OnDestroy()
    {
        foreach (GameObject point in made) Destroy(point);
        made.Clear();
    }
}
