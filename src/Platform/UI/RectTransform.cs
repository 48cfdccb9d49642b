using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>
/// The placement of an interface element inside its parent's rectangle: two anchors (fractions of
/// the parent's rectangle), a pivot (a fraction of its own), the pivot's offset from the anchors
/// and the size beyond the anchors' span. Canvas space is y-up with its origin at the canvas's
/// lower-left corner, so a layout anchored to the corners survives any window size. The object's
/// own scale (X, Y) and rotation about Z apply around the pivot, as drawn.
/// </summary>
public sealed class RectTransform : Component
{
    private static int globalVersion;

    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private int computedGlobal = -1;
    private int computedTransform = -1;
    private Rect rect;
    private Matrix3x2 localToCanvas = Matrix3x2.Identity;
    private RectTransform? parentRect;
    private Canvas? canvas;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>The pivot's offset from the point the anchors give it, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>The size beyond the span between the anchors (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 offset = value - OffsetMin;
            SetPlacement(anchoredPosition + offset * (Vector2.One - pivot), sizeDelta - offset);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 offset = value - OffsetMax;
            SetPlacement(anchoredPosition + offset * pivot, sizeDelta + offset);
        }
    }

    /// <summary>This element's rectangle in its own space, whose origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            EnsureComputed();
            return rect;
        }
    }

    /// <summary>From this element's own space to its canvas's space.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            EnsureComputed();
            return localToCanvas;
        }
    }

    /// <summary>From this element's own space to screen pixels (y down).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            Canvas? c = Canvas;
            return c is null ? LocalToCanvas : LocalToCanvas * c.CanvasToScreen;
        }
    }

    /// <summary>The canvas at the root of this element's interface tree, or null outside any.</summary>
    public Canvas? Canvas
    {
        get
        {
            EnsureComputed();
            return canvas;
        }
    }

    public RectTransform? ParentRect
    {
        get
        {
            EnsureComputed();
            return parentRect;
        }
    }

    /// <summary>The pivot's position in canvas space; setting it moves the element there.</summary>
    public Vector2 CanvasPosition
    {
        get => Vector2.Transform(Vector2.Zero, LocalToCanvas);
        set
        {
            Vector2 now = CanvasPosition;
            if (now == value) return;
            RectTransform? p = ParentRect;
            if (p is null)
            {
                AnchoredPosition += value - now;
                return;
            }
            Matrix3x2.Invert(p.LocalToCanvas, out Matrix3x2 inv);
            Vector2 delta = Vector2.Transform(value, inv) - Vector2.Transform(now, inv);
            AnchoredPosition += delta;
        }
    }

    /// <summary>The bounding rectangle of this element in canvas space.</summary>
    public Rect CanvasRect => Bounds(LocalToCanvas);

    /// <summary>The bounding rectangle of this element in screen pixels (X, Y its top-left corner).</summary>
    public Rect ScreenRect => Bounds(LocalToScreen);

    /// <summary>Makes an object with a rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    public static RectTransform Create(string name, RectTransform parent) => Create(name, parent.Transform);

    /// <summary>The rectangle of an object, added when it has none yet.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Stretches over the parent with margins (left, bottom, right, top) in canvas units.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        MarkAllDirty();
        return this;
    }

    /// <summary>Pins to one point of the parent (anchor and pivot alike), at an offset and size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        MarkAllDirty();
        return this;
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical) whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        RectTransform? p = ParentRect;
        float parentSpan = p is null ? 0f : (axis == 0 ? p.Rect.Width : p.Rect.Height);
        float span = axis == 0 ? (anchorMax.X - anchorMin.X) * parentSpan : (anchorMax.Y - anchorMin.Y) * parentSpan;
        Vector2 d = sizeDelta;
        if (axis == 0) d.X = size - span;
        else d.Y = size - span;
        SizeDelta = d;
    }

    /// <summary>Turns a screen point (pixels, y down) into this element's own space (y up, origin at the pivot).</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out Matrix3x2 inverse))
        {
            localPoint = default;
            return false;
        }
        localPoint = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out Vector2 local) && Rect.Contains(local);

    /// <summary>The four corners in screen pixels: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Matrix3x2 m = LocalToScreen;
        Rect r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>Every element recomputes its rectangle when next asked (window resized, canvas changed).</summary>
    internal static void MarkAllDirty() => Interlocked.Increment(ref globalVersion);

    internal void SetPlacement(Vector2 position, Vector2 size)
    {
        if (position == anchoredPosition && size == sizeDelta) return;
        anchoredPosition = position;
        sizeDelta = size;
        MarkAllDirty();
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        MarkAllDirty();
    }

    private Rect Bounds(Matrix3x2 m)
    {
        Rect r = Rect;
        Vector2 a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        Vector2 b = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        Vector2 c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        Vector2 d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    private void EnsureComputed()
    {
        int tv = Transform.Version;
        if (computedGlobal == globalVersion && computedTransform == tv) return;

        Transform? parentTransform = Transform.Parent;
        parentRect = parentTransform?.GameObject.GetComponent<RectTransform>();
        Canvas? own = GameObject.GetComponent<Canvas>();
        bool rootCanvas = own is not null && (parentRect is null || parentRect.Canvas is null);
        canvas = rootCanvas ? own : parentRect?.Canvas;

        Vector2 size;
        Vector2 pivotInParent;
        if (rootCanvas)
        {
            size = own!.Size;
            pivotInParent = size * pivot;
        }
        else if (parentRect is not null)
        {
            Rect p = parentRect.Rect;
            Vector2 min = p.PointAt(anchorMin);
            Vector2 max = p.PointAt(anchorMax);
            size = max - min + sizeDelta;
            pivotInParent = min + (max - min) * pivot + anchoredPosition;
        }
        else
        {
            size = sizeDelta;
            pivotInParent = anchoredPosition;
        }
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        // Scale and the turn about Z come from the object's placement, so code that scales a bar or
        // turns a needle through the transform sees it drawn.
        Vector3 scale = Transform.LocalScale;
        Quaternion q = Transform.LocalRotation;
        Vector3 ax = Vector3.Transform(Vector3.UnitX, q);
        Vector3 ay = Vector3.Transform(Vector3.UnitY, q);
        var local = new Matrix3x2(ax.X * scale.X, ax.Y * scale.X, ay.X * scale.Y, ay.Y * scale.Y, pivotInParent.X, pivotInParent.Y);
        localToCanvas = rootCanvas || parentRect is null ? local : local * parentRect.LocalToCanvas;
        if (rootCanvas) localToCanvas = Matrix3x2.CreateTranslation(pivotInParent);

        computedGlobal = globalVersion;
        computedTransform = tv;
    }
}
