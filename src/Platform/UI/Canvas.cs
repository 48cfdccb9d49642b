using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>How a canvas reaches the screen.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3-D view, covering the window.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Drawn at its object's 3-D position, as the camera projects it (health bars over characters).</summary>
    WorldSpace = 1,
}

/// <summary>How an overlay canvas sizes itself to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScale"/> pixels.</summary>
    ConstantPixelSize = 0,

    /// <summary>Scales with the window against <see cref="Canvas.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize = 1,
}

/// <summary>
/// The root of an interface tree. An overlay canvas covers the window in a reference resolution
/// (1280×720 by default) scaled to the window by matching its width, its height or a blend of
/// both; a world-space canvas has the size its rectangle gives it and is drawn, facing the camera,
/// at its object's world position through the <see cref="IUiProjector"/> the renderer supplies.
/// Canvas space is y-up with its origin at the lower-left corner; screen space is pixels, y down.
/// </summary>
public sealed class Canvas : Behaviour
{
    private CanvasRenderMode renderMode;
    private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 referenceResolution = new(1280f, 720f);
    private float matchWidthOrHeight = 0.5f;
    private float constantScale = 1f;
    private float worldUnitsPerUnit = 0.01f;
    private Vector2 size;
    private float scaleFactor = 1f;
    private int sizedForScreen = -1;
    private Matrix3x2 canvasToScreen = Matrix3x2.Identity;

    // What the event system's last pass found below this canvas, in drawing order.
    internal readonly List<Graphic> Graphics = [];
    internal readonly List<LayoutGroup> Layouts = [];
    internal readonly List<RectMask> Masks = [];
    internal readonly List<Selectable> Selectables = [];

    // Those inside a canvas that takes the focus first, at whatever depth.
    internal readonly List<Selectable> OverlaySelectables = [];

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set => Change(ref renderMode, value);
    }

    /// <summary>Canvases with a higher order are drawn later, over the others, and take the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Drawn over everything and answered first (a pop-up question, an ad): while it shows controls the pad's focus keeps to them, over play too.</summary>
    public bool TakesFocus { get; set; }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => Change(ref scaleMode, value);
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => Change(ref referenceResolution, Vector2.Max(value, Vector2.One));
    }

    /// <summary>0 keeps the reference width, 1 the reference height; between them a logarithmic blend.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => Change(ref matchWidthOrHeight, Axes.Clamp01(value));
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale
    {
        get => constantScale;
        set => Change(ref constantScale, MathF.Max(0.01f, value));
    }

    /// <summary>World metres per canvas unit of a world-space canvas.</summary>
    public float WorldUnitsPerUnit
    {
        get => worldUnitsPerUnit;
        set => Change(ref worldUnitsPerUnit, MathF.Max(1e-5f, value));
    }

    /// <summary>Pixels per canvas unit (an overlay canvas); for a world-space canvas, at its current distance.</summary>
    public float ScaleFactor
    {
        get
        {
            EnsureSized();
            return scaleFactor;
        }
    }

    /// <summary>The canvas's size in canvas units: the window divided by the scale, or the rectangle's own size in world space.</summary>
    public Vector2 Size
    {
        get
        {
            EnsureSized();
            return size;
        }
    }

    /// <summary>For a world-space canvas: whether it was in front of the camera when last projected.</summary>
    public bool IsProjected { get; private set; }

    /// <summary>For a world-space canvas: distance from the camera when last projected, so far canvases draw first.</summary>
    public float ProjectedDepth { get; private set; }

    /// <summary>From canvas space (y up) to screen pixels (y down).</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            EnsureSized();
            return canvasToScreen;
        }
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>A screen point (pixels, y down) in canvas units (y up, origin lower-left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) =>
        Matrix3x2.Invert(CanvasToScreen, out Matrix3x2 inv) ? Vector2.Transform(screenPoint, inv) : Vector2.Zero;

    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, CanvasToScreen);

    /// <summary>A movement on screen (pixels, y down) in canvas units (y up).</summary>
    public Vector2 ScreenToCanvasDelta(Vector2 screenDelta)
    {
        float s = ScaleFactor;
        return s <= 0f ? Vector2.Zero : new Vector2(screenDelta.X / s, -screenDelta.Y / s);
    }

    internal override void OnAttached() => RectTransform.Of(GameObject);

    protected override void OnEnable() => UiEventSystem.Current.Register(this);

    protected override void OnDisable()
    {
        if (Engine.HasCurrent) Engine.Current.GetSystem<UiEventSystem>()?.Unregister(this);
    }

    /// <summary>Places a world-space canvas on screen from the camera's projection; false (and hidden) when behind it.</summary>
    internal void Project(IUiProjector? projector)
    {
        if (renderMode != CanvasRenderMode.WorldSpace) return;
        EnsureSized();
        if (projector is null || !projector.WorldToScreen(Transform.Position, out Vector2 origin, out float pixelsPerMetre, out float depth) || pixelsPerMetre <= 0f)
        {
            IsProjected = false;
            return;
        }
        IsProjected = true;
        ProjectedDepth = depth;
        float k = pixelsPerMetre * worldUnitsPerUnit * Transform.LossyScale.X;
        scaleFactor = k;
        Vector2 pivotOffset = RectTransform.Pivot * size;
        canvasToScreen = Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(origin.X - pivotOffset.X * k, origin.Y + pivotOffset.Y * k);
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        sizedForScreen = -1;
        RectTransform.MarkAllDirty();
    }

    private void EnsureSized()
    {
        int stamp = renderMode == CanvasRenderMode.WorldSpace ? -2 : Screen.Version;
        if (renderMode == CanvasRenderMode.WorldSpace)
        {
            // A world-space canvas keeps the size its rectangle asks for.
            Vector2 own = Vector2.Max(RectTransform.SizeDelta, Vector2.Zero);
            if (own != size)
            {
                size = own;
                RectTransform.MarkAllDirty();
            }
            sizedForScreen = stamp;
            return;
        }
        Vector2 screen = Screen.Size;
        if (sizedForScreen == stamp && stamp != -1) return;
        float s = scaleMode == CanvasScaleMode.ConstantPixelSize
            ? constantScale
            : MathF.Pow(2f, Axes.Lerp(MathF.Log2(screen.X / referenceResolution.X), MathF.Log2(screen.Y / referenceResolution.Y), matchWidthOrHeight));
        scaleFactor = s;
        size = screen / s;
        canvasToScreen = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(0f, screen.Y);
        sizedForScreen = stamp;
    }
}
