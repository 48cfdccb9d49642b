using System.Numerics;

namespace ConcreteCrown.Platform.Navigation;

/// <summary>
/// A box in its object's space (<see cref="Center"/>, <see cref="Size"/>) that nothing walks
/// through: the walkable area under it, widened by the agents' radius, is cut away.
/// </summary>
public sealed class NavObstacle : Component
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Navigation.MarkChanged();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            size = Vector3.Abs(value);
            Navigation.MarkChanged();
        }
    }

    internal override void OnAttached() => Navigation.MarkChanged();

    internal override void OnHierarchyActiveChanged(bool active) => Navigation.MarkChanged();

    internal override void OnDestroyed() => Navigation.MarkChanged();
}
