using System.Numerics;
using ConcreteCrown.Game.Population;

namespace ConcreteCrown.Game.Combat;

/// <summary>
/// A blast in the world: the fireball and its bang, damage to everything within reach through the
/// damage routing, a shove for every loose body, and a fright for the street around it.
/// </summary>
public sealed class Explosions : IEngineSystem
{
    private readonly List<Collider> reached = [];
    private readonly List<Rigidbody> pushed = [];

    public static Explosions Current => Engine.Current.GetOrAddSystem(static () => new Explosions());

    /// <summary>Every blast, with where it went off and its reach.</summary>
    public event Action<Vector3, float>? Blasted;

    /// <param name="force">Speed in units a second a light body at the centre is thrown with.</param>
    /// <returns>How many damageable things it hurt.</returns>
    public int Blast(Vector3 at, float radius, float damage, float force, Transform? attacker = null, bool isPlayer = false, float effectScale = 1f)
    {
        Effects.Play(EffectNames.Explosion, at, Axes.Up, effectScale);
        AudioSource.PlayClipAtPoint(SoundLibrary.Get(SoundLibrary.Explosion), at);
        int hurt = DamageRouting.Current.DeliverBlast(at, radius, damage, attacker, isPlayer);
        Push(at, radius, force);
        StreetAlarm.Current.Raise(at, MathF.Max(radius, StreetAlarm.Earshot));
        Blasted?.Invoke(at, radius);
        return hurt;
    }

    private void Push(Vector3 at, float radius, float force)
    {
        if (force <= 0f) return;
        Physics.OverlapSphere(at, radius, reached, LayerMask.AllLayers, QueryTriggerInteraction.Ignore);
        try
        {
            foreach (Collider c in reached)
            {
                if (c.IsDestroyed || c.AttachedRigidbody is not { IsKinematic: false } body || pushed.Contains(body)) continue;
                pushed.Add(body);
                // A speed given at the centre; a car gets about half of what a bin does, so both visibly fly.
                body.AddExplosionForce(force / (1f + body.Mass / 1500f), at, radius, 1.5f, ForceMode.VelocityChange);
            }
        }
        finally
        {
            reached.Clear();
            pushed.Clear();
        }
    }
}
