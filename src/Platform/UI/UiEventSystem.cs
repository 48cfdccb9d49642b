/*
 * Turns canvases into ordered lists of graphics and turns pointer samples into handler calls on
 * those graphics. Refresh comes first: it orders the canvases and walks their object trees,
 * leaving in ordered and in each canvas's lists what Raycast and BuildDrawList later read, so
 * drawing and hit testing share one order. BeginFrame refreshes, then passes each sample through
 * hover, press, drag and release. A PointerState per pointer id carries the press, the drag target
 * and the hovered path from one frame to the next. Events reach components through GetHandler,
 * which picks an object, and Execute, which calls the matching behaviours on it.
 */
using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>
/// The interface's engine system. Every frame, before the behaviours' steps, it lays out the
/// canvases, finds the top-most graphic under each pointer and delivers press, release, click,
/// drag, hover and wheel events; after the behaviours' steps it moves fades on. The renderer
/// calls <see cref="Refresh"/> and <see cref="BuildDrawList"/> to draw what is current. A canvas
/// adds the system to its engine when it first appears.
/// </summary>
public sealed class UiEventSystem : IEngineSystem
{
    /// <summary>
    /// These delegates are made once and capture nothing; the handler and the event data arrive as
    /// arguments, so Execute can serve each event kind without a new closure per call.
    /// </summary>
    private static readonly Action<IPointerDownHandler, PointerEventData> DownCall = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> UpCall = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> ClickCall = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> EnterCall = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> ExitCall = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitDragCall = static (h, e) => h.OnInitializePotentialDrag(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDragCall = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> DragCall = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDragCall = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IScrollHandler, PointerEventData> ScrollCall = static (h, e) => h.OnScroll(e);

    private readonly Engine engine;
    private readonly List<Canvas> canvases = [];
    /// <summary>
    /// Rebuilt by Refresh from canvases, back to front: drawing goes forwards through it and
    /// Raycast backwards.
    /// </summary>
    private readonly List<Canvas> ordered = [];
    private readonly List<PointerState> pointers = [];
    private readonly List<UiPointer> samples = [];
    private readonly List<IUiAnimated> animating = [];
    /// <summary>
    /// Scratch for Hover: the new path from the hit object up to its root, copied into the
    /// pointer's own Chain at the end.
    /// </summary>
    private readonly List<GameObject> chain = [];

    public UiEventSystem(Engine engine)
    {
        this.engine = engine;
        Focus = new FocusNavigator(engine, this);
    }

    /// <summary>The focus worked from a pad or the arrow keys.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>The current engine's interface system, added when missing.</summary>
    /// <summary>Called on every button click of this engine before the button's own handlers: a sound controller plays its click here.</summary>
    public Action? ClickSound { get; set; }

    public static UiEventSystem Current
    {
        get
        {
            Engine e = Engine.Current;
            return e.GetSystem<UiEventSystem>() ?? e.AddSystem(new UiEventSystem(e));
        }
    }

    public IUiPointerSource PointerSource { get; set; } = new MousePointerSource();

    /// <summary>Places world-space canvases; without one they are neither drawn nor hit.</summary>
    public IUiProjector? Projector { get; set; }

    /// <summary>How far (pixels) a held pointer moves before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When false, pointers are not read and no events are sent (layout and fades go on).</summary>
    public bool ProcessInput { get; set; } = true;

    /// <summary>The active root canvases in drawing order (as of the last <see cref="Refresh"/>).</summary>
    public IReadOnlyList<Canvas> Canvases => ordered;

    /// <summary>
    /// Layout runs before input so that raycasts test this frame's rectangles. With ProcessInput
    /// off the pointer states are left untouched, so a press in progress stays pressed until
    /// samples are read again.
    /// </summary>
    public void BeginFrame()
    {
        Refresh();
        if (!ProcessInput) return;
        ProcessPointers();
        Focus.Step();
    }

    /// <summary>
    /// Both times come from the engine's clock, and each item is handed the scaled and the unscaled
    /// one. Going backwards lets a finished item, whose Advance returns false, be removed without
    /// skipping another; one added during Advance goes to the end and waits for the next frame.
    /// </summary>
    public void Frame(float deltaTime)
    {
        float scaled = engine.Time.DeltaTime;
        float unscaled = engine.Time.UnscaledDeltaTime;
        for (int i = animating.Count - 1; i >= 0; i--)
        {
            if (!animating[i].Advance(scaled, unscaled)) animating.RemoveAt(i);
        }
    }

    public void SceneUnloaded(Scene scene)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (!EngineObject.IsAlive(canvases[i])) canvases.RemoveAt(i);
        }
        // References into the old scene are dropped without up, exit or end-drag events. A button
        // still held needs a new Pressed sample before it presses anything again.
        for (int i = pointers.Count - 1; i >= 0; i--) pointers[i].Forget();
        Focus.SceneUnloaded();
    }

    /// <summary>The pointer with this id as the system last saw it, or null.</summary>
    public PointerEventData? GetPointer(int pointerId)
    {
        foreach (PointerState p in pointers)
        {
            if (p.Data.PointerId == pointerId) return p.Data;
        }
        return null;
    }

    /// <summary>Whether the pointer is over a graphic that takes it (game code skips world input then).</summary>
    public bool IsPointerOverUi(int pointerId = 0)
    {
        PointerEventData? p = GetPointer(pointerId);
        return p?.PointerEnter is not null;
    }

    /// <summary>Projects world-space canvases, orders the canvases, lays them out and records what each draws.</summary>
    public void Refresh()
    {
        ordered.Clear();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = canvases[i];
            if (!EngineObject.IsAlive(c))
            {
                canvases.RemoveAt(i);
            }
        }
        foreach (Canvas c in canvases)
        {
            // A canvas that is not the canvas of its own rectangle is not listed here; its objects
            // are reached by the walk from the canvas above it.
            if (!c.IsActiveAndEnabled || c.RectTransform.Canvas != c) continue;
            // Projection has to come before Insert, because the ordering compares ProjectedDepth.
            c.Project(Projector);
            if (c.RenderMode == CanvasRenderMode.WorldSpace && !c.IsProjected) continue;
            Insert(c);
        }
        foreach (Canvas c in ordered)
        {
            // The lists are refilled from nothing on each refresh, so enabling, disabling or
            // moving an object takes effect at the next one and not before.
            c.Graphics.Clear();
            c.Layouts.Clear();
            c.Masks.Clear();
            c.Selectables.Clear();
            c.OverlaySelectables.Clear();
            Visit(c, c.GameObject, 1f, true, null, false);
            // Children first, so groups that fit their content know their children's sizes; then
            // parents first, so children sized by a parent arrange their own children in that size.
            for (int i = c.Layouts.Count - 1; i >= 0; i--) c.Layouts[i].Arrange();
            for (int i = 0; i < c.Layouts.Count; i++) c.Layouts[i].Arrange();
            // Clips wait until layout has settled the rectangles. Visit adds an outer mask before
            // the masks beneath it, so the outer clip is updated first.
            foreach (RectMask m in c.Masks) m.UpdateClip();
        }
    }

    /// <summary>The top-most object whose graphic takes the pointer at a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        // Both loops run against the drawing order, so the first graphic that passes is the one
        // drawn last, on top.
        for (int ci = ordered.Count - 1; ci >= 0; ci--)
        {
            List<Graphic> graphics = ordered[ci].Graphics;
            for (int gi = graphics.Count - 1; gi >= 0; gi--)
            {
                Graphic g = graphics[gi];
                // Liveness and enabled state are tested again because a handler may have destroyed
                // or disabled the graphic since the lists were built.
                if (!g.RaycastTarget || !g.GroupBlocksRaycasts || !EngineObject.IsAlive(g) || !g.IsActiveAndEnabled) continue;
                if (g.Mask is not null && !g.Mask.ScreenClip.Contains(screenPoint)) continue;
                if (g.HitTest(screenPoint)) return g.GameObject;
            }
        }
        return null;
    }

    /// <summary>Fills the commands and vertices that draw one canvas, in screen pixels.</summary>
    public void BuildDrawList(Canvas canvas, UiDrawList list)
    {
        list.Clear();
        foreach (Graphic g in canvas.Graphics)
        {
            if (!EngineObject.IsAlive(g) || !g.IsActiveAndEnabled) continue;
            // Nearly transparent graphics cost no vertices, yet Raycast does not look at alpha, so
            // an invisible face can still catch the pointer, as the slider's does.
            if (g.DrawColor.A <= 0.001f) continue;
            // The clip must be set before Populate, because the list stamps its current clip on
            // each command; a null mask turns clipping off.
            list.SetClip(g.Mask);
            g.Populate(list);
        }
    }

    internal void Register(Canvas canvas)
    {
        // A canvas listed twice would be laid out and drawn twice.
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Animate(IUiAnimated item) => animating.Add(item);

    private void Insert(Canvas c)
    {
        // World-space canvases first, far ones before near ones; then overlays by sorting order.
        int i = ordered.Count;
        while (i > 0 && Before(c, ordered[i - 1])) i--;
        ordered.Insert(i, c);
    }

    private static bool Before(Canvas a, Canvas b)
    {
        bool aw = a.RenderMode == CanvasRenderMode.WorldSpace, bw = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (aw != bw) return aw;
        if (aw) return a.ProjectedDepth > b.ProjectedDepth;
        return a.SortingOrder < b.SortingOrder;
    }

    /// <summary>
    /// Walks depth first, adding a parent's graphics before its children's, so children and later
    /// siblings are drawn on top. Alpha, blocks, mask and overlay are passed by value, so what one
    /// branch changes does not leak into its siblings.
    /// </summary>
    private static void Visit(Canvas canvas, GameObject go, float alpha, bool blocks, RectMask? mask, bool overlay)
    {
        IReadOnlyList<Component> components = go.Components;
        RectMask? childMask = mask;
        for (int i = 0; i < components.Count; i++)
        {
            Component comp = components[i];
            if (comp is CanvasGroup g && g.IsActiveAndEnabled)
            {
                if (g.IgnoreParentGroups)
                {
                    // Ignoring parents replaces the inherited values instead of combining them:
                    // under a parent group of 0.5, a group of 0.5 gives 0.5 here and 0.25 in the
                    // other branch.
                    alpha = g.Alpha;
                    blocks = g.BlocksRaycasts;
                }
                else
                {
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                }
            }
            else if (comp is RectMask m && m.IsActiveAndEnabled)
            {
                m.ParentMask = mask;
                canvas.Masks.Add(m);
                // Only the children get the new mask; graphics on the mask's own object keep the
                // inherited one.
                childMask = m;
            }
            else if (comp is LayoutGroup lg && lg.IsActiveAndEnabled)
            {
                canvas.Layouts.Add(lg);
            }
            else if (comp is Canvas { TakesFocus: true })
            {
                // From here on, selectables on this object and below it go to the overlay list.
                overlay = true;
            }
            else if (comp is Selectable s && s.IsActiveAndEnabled)
            {
                (overlay ? canvas.OverlaySelectables : canvas.Selectables).Add(s);
            }
        }
        // A second pass, so that a CanvasGroup placed after a graphic on the same object still
        // affects it.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.IsActiveAndEnabled) continue;
            graphic.GroupAlpha = alpha;
            graphic.GroupBlocksRaycasts = blocks;
            graphic.Mask = mask;
            canvas.Graphics.Add(graphic);
        }
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            if (child.ActiveInHierarchy) Visit(canvas, child, alpha, blocks, childMask, overlay);
        }
    }

    private void ProcessPointers()
    {
        samples.Clear();
        PointerSource.Collect(engine.Input, samples);
        // Marks left false after the samples are read show which pointers the source no longer
        // reports.
        foreach (PointerState p in pointers) p.Seen = false;
        foreach (UiPointer sample in samples)
        {
            PointerState state = StateFor(sample.Id);
            state.Seen = true;
            Process(state, sample);
        }
        for (int i = pointers.Count - 1; i >= 0; i--)
        {
            PointerState p = pointers[i];
            if (p.Seen) continue;
            // A finger that vanished without a release (the source lost it) still lets go.
            if (p.Data.IsPressed) Release(p, Raycast(p.Data.Position));
            Hover(p, null);
            pointers.RemoveAt(i);
        }
    }

    private PointerState StateFor(int id)
    {
        foreach (PointerState p in pointers)
        {
            if (p.Data.PointerId == id) return p;
        }
        // The first flag makes the first delta zero, as there is no earlier position to measure
        // from.
        var state = new PointerState(new PointerEventData(id), first: true);
        pointers.Add(state);
        return state;
    }

    private void Process(PointerState state, UiPointer sample)
    {
        PointerEventData data = state.Data;
        data.ResetUsed();
        // Must be worked out before Position is overwritten: from (100, 50) to (104, 50) it is (4,
        // 0).
        data.Delta = state.First ? Vector2.Zero : sample.Position - data.Position;
        data.Position = sample.Position;
        data.ScrollDelta = sample.Scroll;
        state.First = false;

        GameObject? hit = Raycast(sample.Position);
        Hover(state, hit);

        // Press, drag, release in this order lets a sample that is both pressed and released give
        // a whole click. Testing Down as well ends a press whose Released flag never came.
        if (sample.Pressed && !data.IsPressed) Press(state, hit);
        if (data.IsPressed && data.PointerDrag is not null) Drag(data);
        if (data.IsPressed && (sample.Released || !sample.Down)) Release(state, hit);
        if (sample.Scroll != 0f && hit is not null) ExecuteHierarchy(hit, data, ScrollCall);
    }

    private void Press(PointerState state, GameObject? hit)
    {
        PointerEventData data = state.Data;
        float now = (float)engine.Time.UnscaledTime;
        data.IsPressed = true;
        data.Dragging = false;
        data.EligibleForClick = true;
        // Reset before any handler runs, so a handler can switch the threshold off for this press.
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PressRaycast = hit;
        // Movement that led up to the press is discarded, so with the threshold off the drag waits
        // for the next movement.
        data.Delta = Vector2.Zero;
        GameObject? press = hit is null ? null : ExecuteHierarchy(hit, data, DownCall);
        // Without a down handler, the nearest click handler counts as pressed, so it can still be
        // clicked.
        press ??= GetHandler<IPointerClickHandler>(hit);
        // Compares with the previous press, so PressTime and LastPress are updated only
        // afterwards. Presses on one object at 2.0, 2.2 and 2.6 seconds count 1, 2 and 1, the last
        // gap being over 0.3.
        data.ClickCount = press is not null && press == state.LastPress && now - data.PressTime < 0.3f ? data.ClickCount + 1 : 1;
        data.PressTime = now;
        state.LastPress = press;
        data.PointerPress = press;
        data.PointerDrag = GetHandler<IDragHandler>(hit);
        if (data.PointerDrag is not null) Execute(data.PointerDrag, data, InitDragCall);
    }

    private void Drag(PointerEventData data)
    {
        GameObject? target = data.PointerDrag;
        if (target is null || !target.ActiveInHierarchy)
        {
            // A target that has been switched off loses the drag without an end-drag event.
            data.PointerDrag = null;
            data.Dragging = false;
            return;
        }
        if (!data.Dragging)
        {
            float moved = (data.Position - data.PressPosition).Length();
            // With a threshold of 10, moving from (100, 100) to (106, 108) is exactly 10 pixels
            // and starts the drag.
            if (data.UseDragThreshold ? moved < DragThreshold : data.Delta == Vector2.Zero) return;
            Execute(target, data, BeginDragCall);
            data.Dragging = true;
            if (data.PointerPress is not null && data.PointerPress != target)
            {
                // A drag that starts on a button inside a scroll view belongs to the view: the button lets go and does not click.
                Execute(data.PointerPress, data, UpCall);
                data.PointerPress = null;
            }
            // Applies also when the pressed object is itself the drag target: once dragged, it
            // does not click.
            data.EligibleForClick = false;
        }
        if (data.Delta != Vector2.Zero || data.Dragging) Execute(target, data, DragCall);
    }

    private void Release(PointerState state, GameObject? hit)
    {
        PointerEventData data = state.Data;
        data.IsPressed = false;
        GameObject? press = data.PointerPress;
        if (press is not null) Execute(press, data, UpCall);
        GameObject? click = GetHandler<IPointerClickHandler>(hit);
        // The click needs the release to be over the same handler as the press, so sliding off
        // before letting go cancels it and sliding back restores it.
        if (press is not null && press == click && data.EligibleForClick) Execute(press, data, ClickCall);
        // Dragging and PointerDrag are cleared only after this call, so end-drag handlers still
        // see them set.
        if (data.Dragging && data.PointerDrag is not null) Execute(data.PointerDrag, data, EndDragCall);
        data.Dragging = false;
        data.PointerDrag = null;
        data.EligibleForClick = false;
        data.PointerPress = null;
    }

    /// <summary>
    /// Compares the old and new paths and tells only the objects that differ. Moving between two
    /// buttons in one panel exits the first and enters the second, while the panel hears nothing.
    /// </summary>
    private void Hover(PointerState state, GameObject? hit)
    {
        PointerEventData data = state.Data;
        if (hit == data.PointerEnter) return;
        chain.Clear();
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent) chain.Add(t.GameObject);
        data.PointerEnter = hit;
        foreach (GameObject old in state.Chain)
        {
            if (EngineObject.IsAlive(old) && !chain.Contains(old)) Execute(old, data, ExitCall);
        }
        foreach (GameObject now in chain)
        {
            if (!state.Chain.Contains(now)) Execute(now, data, EnterCall);
        }
        state.Chain.Clear();
        state.Chain.AddRange(chain);
    }

    /// <summary>The nearest object, from <paramref name="go"/> upwards, with an enabled behaviour taking <typeparamref name="T"/>.</summary>
    internal static GameObject? GetHandler<T>(GameObject? go) where T : class
    {
        for (Transform? t = go?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        }
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Execute applies the same test; if the two differed, an object could be chosen and
            // then receive nothing.
            if (components[i] is T && components[i] is Behaviour b && b.IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>
    /// Returns the chosen object even if its handler threw, and Press records it as the pressed
    /// one.
    /// </summary>
    private static GameObject? ExecuteHierarchy<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        GameObject? target = GetHandler<T>(go);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    /// <summary>
    /// Calls every enabled behaviour on the object that takes the event, not just the first. An
    /// exception is logged against its behaviour and the others still run.
    /// </summary>
    private static void Execute<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!EngineObject.IsAlive(go)) return;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                Log.Exception(b, ex);
            }
        }
    }

    private sealed class PointerState(PointerEventData data, bool first)
    {
        public readonly PointerEventData Data = data;
        public readonly List<GameObject> Chain = [];
        public bool First = first;
        public bool Seen;
        /// <summary>
        /// Outlives Release, which clears PointerPress, so the next press can tell whether it
        /// repeats this one.
        /// </summary>
        public GameObject? LastPress;

        public void Forget()
        {
            Chain.Clear();
            Data.PointerEnter = null;
            Data.PointerPress = null;
            Data.PointerDrag = null;
            Data.IsPressed = false;
            Data.Dragging = false;
        }
    }
}
