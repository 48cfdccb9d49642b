using System.Numerics;

namespace ConcreteCrown.Platform.Navigation;

/// <summary>
/// Marks a flat rectangle centred on its object as walkable: <see cref="Size"/> is its extent
/// along the object's local X and Z, at the object's height. <see cref="Area"/> is the area kind
/// (<see cref="Navigation.WalkableArea"/> for sidewalks, plazas and parks, <see cref="Navigation.RoadArea"/>
/// for roads); where rectangles overlap, the highest surface is the one walked on.
/// </summary>
public sealed class NavWalkable : Component
{
    private Vector2 size = new(10f, 10f);
    private int area;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y));
            Navigation.MarkChanged();
        }
    }

    /// <summary>The area kind, 0 to 31; bit <c>Area</c> of an area mask selects it.</summary>
    public int Area
    {
        get => area;
        set
        {
            area = Math.Clamp(value, 0, 31);
            Navigation.MarkChanged();
        }
    }

    internal override void OnAttached() => Navigation.MarkChanged();

    internal override void OnHierarchyActiveChanged(bool active) => Navigation.MarkChanged();

    internal override void OnDestroyed() => Navigation.MarkChanged();
}
