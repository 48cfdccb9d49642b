using System.Numerics;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// What the street hears: gunfire, explosions and killings, each with where it happened and how
/// far it carries. Pedestrians listen and run from it.
/// </summary>
public sealed class StreetAlarm : IEngineSystem
{
    /// <summary>How far a shot, a blast or a killing frightens pedestrians.</summary>
    public const float Earshot = 25f;

    // A list rather than an event: pedestrians come and go all the time, and each change to a
    // multicast delegate makes a new one.
    private readonly List<Action<Vector3, float>?> listeners = new(64);
    private int raising;
    private bool holes;

    public StreetAlarm() => ShotNoise.Current.Heard += (at, _, _) => Raise(at, Earshot);

    public static StreetAlarm Current => Engine.Current.GetOrAddSystem(static () => new StreetAlarm());

    /// <summary>Calls <paramref name="listener"/> with where each alarm went off and how far it carries.</summary>
    public void Listen(Action<Vector3, float> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Stops calling <paramref name="listener"/>, from the next alarm on (or the rest of this one).</summary>
    public void Ignore(Action<Vector3, float> listener)
    {
        int at = listeners.IndexOf(listener);
        if (at < 0) return;
        if (raising == 0)
        {
            listeners.RemoveAt(at);
            return;
        }
        // Somebody running from this alarm walks off: the gap is closed once everyone has heard it.
        listeners[at] = null;
        holes = true;
    }

    public void Raise(Vector3 at, float radius)
    {
        raising++;
        try
        {
            // Those who start listening while it sounds hear the next one.
            int count = listeners.Count;
            for (int i = 0; i < count; i++) listeners[i]?.Invoke(at, radius);
        }
        finally
        {
            if (--raising == 0 && holes)
            {
                listeners.RemoveAll(static l => l is null);
                holes = false;
            }
        }
    }
}
