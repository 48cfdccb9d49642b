using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Specials;

/// <summary>
/// A rope drawn between two points, as a line renderer would: a thin cylinder on a child object
/// stretched from <see cref="GetPosition"/>(0) to (1) after everything has moved in the frame.
/// </summary>
public sealed class RopeLine : Behaviour
{
    private readonly Vector3[] points = new Vector3[2];

    /// <summary>The stretched piece (a cylinder one unit long along +Z).</summary>
    public Transform? Strand;

    public float Width = 0.035f;

    public int positionCount => points.Length;

    public void SetPosition(int i, Vector3 position)
    {
        if (i >= 0 && i < points.Length) points[i] = position;
    }

    public Vector3 GetPosition(int i) => i >= 0 && i < points.Length ? points[i] : Vector3.Zero;

    protected override void OnEnable() => Strand?.GameObject.SetActive(true);

    protected override void OnDisable()
    {
        if (Strand is not null && !Strand.IsDestroyed) Strand.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (Strand is null) return;
        Vector3 a = points[0], b = points[1];
        Vector3 along = b - a;
        float length = along.Length();
        if (length < 1e-4f)
        {
            Strand.LocalScale = Vector3.Zero;
            return;
        }
        Strand.SetPositionAndRotation(a, Axes.LookRotation(along / length, MathF.Abs(along.Y) > 0.99f * length ? Axes.Forward : Axes.Up));
        Vector3 parentScale = Strand.Parent?.LossyScale ?? Vector3.One;
        Strand.LocalScale = new Vector3(Width / parentScale.X, Width / parentScale.Y, length / parentScale.Z);
    }
}
