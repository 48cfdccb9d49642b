using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>
/// Works the interface without a pointer: the D-pad, the left stick or the arrow keys move a focus
/// ring to the nearest control in that direction, A or Enter presses it, and left and right move a
/// focused slider. Only controls a click at their centre would reach can take the focus, so a
/// dialog over a page keeps it to itself. The ring shows once such an input is used and goes when
/// the mouse moves; a page that changes sends it to the new page's first control.
/// </summary>
public sealed class FocusNavigator
{
    private const float RepeatDelay = 0.4f;
    private const float RepeatInterval = 0.12f;
    private const float StickPush = 0.5f;
    private const float SliderSteps = 20f;
    private const float InLineFirst = 100000f;

    private readonly Engine engine;
    private readonly UiEventSystem ui;
    private readonly List<Selectable> candidates = [];

    // For each candidate, the list it is scrolled out of sight in, or null when it is in view.
    private readonly List<ScrollRect?> hiddenIn = [];
    private Selectable? focused;
    private Vector2 heldDirection;
    private double repeatAt;
    private bool wasEnabled = true;

    // The ring was put where it is by a page change, not by the player.
    private bool placed;

    internal FocusNavigator(Engine engine, UiEventSystem ui)
    {
        this.engine = engine;
        this.ui = ui;
    }

    /// <summary>Whether the focus takes input at all; off in play, where the same buttons drive the player.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Held off while something else listens to every control (a rebinding waits for its key).</summary>
    public bool Suspended { get; set; }

    /// <summary>Whether the left stick and the arrow keys move the focus too; off over play that goes on, where they walk the player.</summary>
    public bool TakesMovement { get; set; } = true;

    /// <summary>When set, only controls inside this object take the focus (a dialog over the HUD).</summary>
    public GameObject? Scope { get; set; }

    /// <summary>The ring is on screen: a pad or arrow key was used since the mouse last moved.</summary>
    public bool Visible { get; private set; }

    /// <summary>The control under the ring, or null while the ring is hidden.</summary>
    public Selectable? Focused => Visible && Enabled && focused is not null && EngineObject.IsAlive(focused) ? focused : null;

    public Color RingColor { get; set; } = Color.White;

    public Color RingShadow { get; set; } = new(0.02f, 0.03f, 0.05f, 0.85f);

    /// <summary>Puts the focus on a control (it shows once the ring does).</summary>
    public void Focus(Selectable? selectable)
    {
        focused = selectable;
        placed = false;
    }

    /// <summary>Fills <paramref name="list"/> with the ring around the focused control; false when there is none to draw.</summary>
    public bool BuildRing(UiDrawList list)
    {
        list.Clear();
        Selectable? s = Focused;
        if (s is null || !s.IsInteractable()) return false;
        Rect r = s.RectTransform.ScreenRect;
        Frame(list, r, 7f, 3f, RingShadow);
        Frame(list, r, 5f, 3f, RingColor);
        return true;
    }

    internal void Step()
    {
        InputState input = engine.Input;
        if (input.PointerDelta != Vector2.Zero || input.GetMouseButtonDown(MouseButton.Left) || BeganTouch(input)) Visible = false;
        bool overlay = OverlayShown();
        bool enabled = (Enabled || overlay) && !Suspended;
        // A dialog opened from the pad shows its focus at once.
        if (enabled && !wasEnabled && input.GamepadLastUsed) Visible = true;
        wasEnabled = enabled;
        if (!enabled)
        {
            heldDirection = Vector2.Zero;
            return;
        }

        Vector2 direction = ReadDirection(input);
        bool padConfirm = input.GamepadButtonDownAny(GamepadButton.South);
        bool keyConfirm = input.GetKeyDown(Key.Enter) && !input.GetKey(Key.LeftAlt) && !input.GetKey(Key.RightAlt);
        bool confirm = padConfirm || keyConfirm;
        bool acted = direction != Vector2.Zero || confirm;
        if (!acted && !Visible) return;

        Gather(overlay);
        // A page that slides away or a dialog that closes takes its controls with it; a control that stays keeps the ring.
        if (focused is null || !EngineObject.IsAlive(focused) || !candidates.Contains(focused))
        {
            Show(Preferred());
            placed = true;
        }
        // Until the player moves it, the ring follows the page's first control as the page settles in.
        else if (placed && Preferred() is { } first && first != focused) Show(first);
        if (!acted) return;
        // A press may close the menu: what it took must not also reach play under it.
        if (padConfirm) input.Actions.ClaimHeldBy(InputBinding.Of(GamepadButton.South));
        if (keyConfirm) input.Actions.ClaimHeldBy(InputBinding.Of(Key.Enter));
        if (!Visible)
        {
            // The first touch of the pad shows where the focus is rather than moving it.
            Visible = true;
            return;
        }
        if (focused is null) return;
        if (direction != Vector2.Zero) Move(direction);
        else if (confirm) Press(focused);
    }

    // A new scene sets its own limits; until it does, its whole interface takes the focus.
    internal void SceneUnloaded()
    {
        focused = null;
        candidates.Clear();
        Enabled = true;
        TakesMovement = true;
        Suspended = false;
        Scope = null;
    }

    private static bool BeganTouch(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase == TouchPhase.Began) return true;
        }
        return false;
    }

    private Vector2 ReadDirection(InputState input)
    {
        Vector2 held = Vector2.Zero;
        bool arrows = TakesMovement;
        if (arrows && input.GetKey(Key.Up) || input.GamepadButtonAny(GamepadButton.DPadUp)) held = new Vector2(0f, -1f);
        else if (arrows && input.GetKey(Key.Down) || input.GamepadButtonAny(GamepadButton.DPadDown)) held = new Vector2(0f, 1f);
        else if (arrows && input.GetKey(Key.Left) || input.GamepadButtonAny(GamepadButton.DPadLeft)) held = new Vector2(-1f, 0f);
        else if (arrows && input.GetKey(Key.Right) || input.GamepadButtonAny(GamepadButton.DPadRight)) held = new Vector2(1f, 0f);
        else if (TakesMovement)
        {
            float x = input.GamepadAxisAny(GamepadAxis.LeftX), y = input.GamepadAxisAny(GamepadAxis.LeftY);
            // Stick up is positive; screen y grows downwards.
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= StickPush) held = MathF.Abs(x) >= MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0f) : new Vector2(0f, -MathF.Sign(y));
        }
        double now = engine.Time.UnscaledTime;
        if (held == Vector2.Zero)
        {
            heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (held != heldDirection)
        {
            heldDirection = held;
            repeatAt = now + RepeatDelay;
            return held;
        }
        if (now < repeatAt) return Vector2.Zero;
        repeatAt = now + RepeatInterval;
        return held;
    }

    private bool OverlayShown()
    {
        IReadOnlyList<Canvas> canvases = ui.Canvases;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            if (canvases[ci].OverlaySelectables.Count > 0) return true;
        }
        return false;
    }

    private void Gather(bool overlay)
    {
        candidates.Clear();
        hiddenIn.Clear();
        IReadOnlyList<Canvas> canvases = ui.Canvases;
        // The top-most canvas first, so its first control leads when none asks to.
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            Canvas c = canvases[ci];
            Add(overlay ? c.OverlaySelectables : c.Selectables, overlay);
        }
    }

    private void Add(List<Selectable> list, bool overlay)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!Reachable(list[i], out ScrollRect? hidden, overlay)) continue;
            candidates.Add(list[i]);
            hiddenIn.Add(hidden);
        }
    }

    private bool Reachable(Selectable s, out ScrollRect? hidden, bool overlay)
    {
        hidden = null;
        if (!EngineObject.IsAlive(s) || !s.Navigable || !s.IsInteractable()) return false;
        if (!overlay && Scope is not null && (!EngineObject.IsAlive(Scope) || !s.Transform.IsChildOf(Scope.Transform))) return false;
        Vector2 centre = s.RectTransform.ScreenRect.Center;
        if (OnScreen(centre) && ui.Raycast(centre) is { } hit && hit.Transform.IsChildOf(s.Transform)) return true;
        // Scrolled out of its list: reachable while the list itself shows where it would come in.
        if (ViewOf(s) is not { } view) return false;
        Rect port = view.ViewScreenRect;
        if (port.Width <= 2f || port.Height <= 2f) return false;
        Vector2 edge = Vector2.Clamp(centre, new Vector2(port.X + 1f, port.Y + 1f), new Vector2(port.XMax - 1f, port.YMax - 1f));
        if (!OnScreen(edge) || ui.Raycast(edge) is not { } there || !there.Transform.IsChildOf(view.Transform)) return false;
        hidden = view;
        return true;
    }

    private static bool OnScreen(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X <= Screen.Width && p.Y <= Screen.Height;

    private static ScrollRect? ViewOf(Selectable s)
    {
        for (Transform? t = s.Transform.Parent; t is not null; t = t.Parent)
        {
            ScrollRect? view = t.GameObject.GetComponent<ScrollRect>();
            if (view is not null) return view.IsActiveAndEnabled && view.RevealsFocus ? view : null;
        }
        return null;
    }

    private void Show(Selectable? s)
    {
        focused = s;
        if (s is not null && ViewOf(s) is { } view) view.Reveal(s.RectTransform);
    }

    private Selectable? Preferred()
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].FocusFirst && hiddenIn[i] is null) return candidates[i];
        }
        for (int i = 0; i < candidates.Count; i++)
        {
            if (hiddenIn[i] is null) return candidates[i];
        }
        return null;
    }

    private void Move(Vector2 direction)
    {
        if (focused is Slider slider && direction.Y == 0f)
        {
            float range = slider.MaxValue - slider.MinValue;
            float step = slider.WholeNumbers ? MathF.Max(1f, MathF.Round(MathF.Abs(range) / SliderSteps)) : range / SliderSteps;
            bool reversed = slider.Direction == SliderDirection.RightToLeft;
            slider.Value += step * direction.X * (reversed ? -1f : 1f);
            placed = false;
            return;
        }
        Rect from = focused!.RectTransform.ScreenRect;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            Selectable s = candidates[i];
            if (s == focused) continue;
            // A row scrolled out of sight is reached by scrolling its list from inside it, not by a jump from outside.
            if (hiddenIn[i] is { } view && !focused.Transform.IsChildOf(view.Transform)) continue;
            // Of two equally near, the page's lit control.
            float score = Score(from, s.RectTransform.ScreenRect, direction) - (s.FocusFirst ? 0.5f : 0f);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        if (best is null) return;
        Show(best);
        placed = false;
    }

    // How far a control lies in the direction asked, counting sideways distance against it, or
    // MaxValue when it does not lie that way at all.
    private static float Score(Rect from, Rect to, Vector2 direction)
    {
        Vector2 d = to.Center - from.Center;
        float along = Vector2.Dot(d, direction);
        if (along <= 1f) return float.MaxValue;
        bool vertical = direction.Y != 0f;
        float gap = vertical
            ? Gap(from.X, from.XMax, to.X, to.XMax)
            : Gap(from.Y, from.YMax, to.Y, to.YMax);
        // One in line with the focus beats any beside the line, however near.
        return gap > 0f ? InLineFirst + along + gap * 2f : along;
    }

    private static float Gap(float a0, float a1, float b0, float b1) => b1 < a0 ? a0 - b1 : b0 > a1 ? b0 - a1 : 0f;

    private static void Press(Selectable s)
    {
        switch (s)
        {
            case Button b:
                b.Press();
                break;
            case Toggle t when t.IsInteractable():
                t.IsOn = !t.IsOn;
                break;
        }
    }

    private static void Frame(UiDrawList list, Rect r, float outset, float width, Color colour)
    {
        float x0 = r.X - outset, y0 = r.Y - outset, x1 = r.XMax + outset, y1 = r.YMax + outset;
        Bar(list, x0, y0, x1, y0 + width, colour);
        Bar(list, x0, y1 - width, x1, y1, colour);
        Bar(list, x0, y0 + width, x0 + width, y1 - width, colour);
        Bar(list, x1 - width, y0 + width, x1, y1 - width, colour);
    }

    private static void Bar(UiDrawList list, float x0, float y0, float x1, float y1, Color colour) =>
        list.AddQuad(null, new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0),
            Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, colour);
}
