using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>
/// Places (and optionally sizes) the active children of its object: padding, spacing, where the
/// children sit when they do not fill the space, and whether the group sizes them. Children are
/// pinned to the group's upper-left corner. With <see cref="FitToContent"/> the group's own
/// rectangle grows or shrinks to its children along its axis (a scroll view's content).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly List<RectTransform> children = [];

    public Padding Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The group sets its children's widths (stretching them with <see cref="ChildForceExpandWidth"/>, else to their preferred widths).</summary>
    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>The group's own size follows its content along its axis.</summary>
    public bool FitToContent { get; set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    internal override void OnAttached() => RectTransform.Of(GameObject);

    /// <summary>Lays the children out now (the event system does it every frame before input and drawing).</summary>
    public void Arrange()
    {
        children.Clear();
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            RectTransform? rt = child.GetComponent<RectTransform>();
            if (rt is null) continue;
            LayoutElement? le = child.GetComponent<LayoutElement>();
            if (le is not null && le.IsActiveAndEnabled && le.IgnoreLayout) continue;
            children.Add(rt);
        }
        ArrangeChildren(children, RectTransform);
    }

    internal abstract void ArrangeChildren(List<RectTransform> items, RectTransform self);

    /// <summary>Puts a child with its upper-left corner at (x, y) below the group's upper-left corner, at a size.</summary>
    internal static void SetChild(RectTransform child, float x, float y, float width, float height)
    {
        var topLeft = new Vector2(0f, 1f);
        child.AnchorMin = topLeft;
        child.AnchorMax = topLeft;
        Vector2 pivot = child.Pivot;
        child.SetPlacement(new Vector2(x + pivot.X * width, -y - (1f - pivot.Y) * height), new Vector2(width, height));
    }

    internal static float Preferred(RectTransform child, int axis)
    {
        LayoutElement? le = child.GetComponent<LayoutElement>();
        float p = le is null ? -1f : axis == 0 ? le.PreferredWidth : le.PreferredHeight;
        if (p >= 0f) return p;
        Label? label = child.GetComponent<Label>();
        if (label is not null) return axis == 0 ? label.PreferredWidth : label.PreferredHeight;
        Rect r = child.Rect;
        return axis == 0 ? r.Width : r.Height;
    }

    internal static float Flexible(RectTransform child, int axis)
    {
        LayoutElement? le = child.GetComponent<LayoutElement>();
        return le is null ? 1f : MathF.Max(0f, axis == 0 ? le.FlexibleWidth : le.FlexibleHeight);
    }

    /// <summary>Makes the group's rectangle <paramref name="size"/> long along an axis, whatever its anchors.</summary>
    internal static void FitSelf(RectTransform self, int axis, float size)
    {
        Rect r = self.Rect;
        float now = axis == 0 ? r.Width : r.Height;
        if (MathF.Abs(now - size) < 0.001f) return;
        Vector2 d = self.SizeDelta;
        if (axis == 0) d.X += size - now;
        else d.Y += size - now;
        self.SetPlacement(self.AnchoredPosition, d);
    }
}

/// <summary>Shared by the horizontal and vertical groups: children in a row or a column.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Lays children from the end (right or bottom) first.</summary>
    public bool ReverseArrangement { get; set; }

    internal abstract int Axis { get; }

    internal override void ArrangeChildren(List<RectTransform> items, RectTransform self)
    {
        int axis = Axis, cross = 1 - axis;
        Rect r = self.Rect;
        Padding pad = Padding;
        float mainPadStart = axis == 0 ? pad.Left : pad.Top;
        float mainPad = axis == 0 ? pad.Horizontal : pad.Vertical;
        float crossPadStart = axis == 0 ? pad.Top : pad.Left;
        float crossPad = axis == 0 ? pad.Vertical : pad.Horizontal;
        bool controlMain = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool controlCross = axis == 0 ? ChildControlHeight : ChildControlWidth;
        bool expandMain = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandCross = axis == 0 ? ChildForceExpandHeight : ChildForceExpandWidth;

        int n = items.Count;
        float spacingTotal = Spacing * Math.Max(0, n - 1);
        Span<float> sizes = n <= 64 ? stackalloc float[n] : new float[n];
        float contentTotal = 0f, flexibleTotal = 0f;
        for (int i = 0; i < n; i++)
        {
            RectTransform c = items[i];
            sizes[i] = controlMain ? Preferred(c, axis) : (axis == 0 ? c.Rect.Width : c.Rect.Height);
            contentTotal += sizes[i];
            flexibleTotal += Flexible(c, axis);
        }
        if (FitToContent)
        {
            FitSelf(self, axis, mainPad + spacingTotal + contentTotal);
            r = self.Rect;
        }
        float available = (axis == 0 ? r.Width : r.Height) - mainPad;
        float crossAvailable = (axis == 0 ? r.Height : r.Width) - crossPad;
        float spare = MathF.Max(0f, available - spacingTotal - contentTotal);
        float used = contentTotal;
        if (controlMain && expandMain && flexibleTotal > 0f && spare > 0f)
        {
            for (int i = 0; i < n; i++) sizes[i] += spare * Flexible(items[i], axis) / flexibleTotal;
            used += spare;
        }
        else if (controlMain && contentTotal > 0f && contentTotal + spacingTotal > available)
        {
            // Too many to fit at their preferred sizes: a group that sizes its children shrinks them alike.
            float k = MathF.Max(0f, available - spacingTotal) / contentTotal;
            for (int i = 0; i < n; i++) sizes[i] *= k;
            used = contentTotal * k;
        }
        used += spacingTotal;
        float along = axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        float acrossFraction = axis == 0 ? ChildAlignment.Vertical() : ChildAlignment.Horizontal();
        float pos = mainPadStart + MathF.Max(0f, available - used) * along;
        for (int k = 0; k < n; k++)
        {
            int i = ReverseArrangement ? n - 1 - k : k;
            RectTransform c = items[i];
            float crossSize = controlCross
                ? (expandCross ? crossAvailable : Preferred(c, cross))
                : (cross == 0 ? c.Rect.Width : c.Rect.Height);
            float crossPos = crossPadStart + (crossAvailable - crossSize) * acrossFraction;
            if (axis == 0) SetChild(c, pos, crossPos, sizes[i], crossSize);
            else SetChild(c, crossPos, pos, crossSize, sizes[i]);
            pos += sizes[i] + Spacing;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    internal override int Axis => 0;
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    internal override int Axis => 1;
}
