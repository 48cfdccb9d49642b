using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>One pointer's state this frame, as a pointer source reports it: screen pixels, y down.</summary>
public struct UiPointer
{
    public int Id;
    public Vector2 Position;

    /// <summary>Held down now.</summary>
    public bool Down;

    /// <summary>Went down this frame.</summary>
    public bool Pressed;

    /// <summary>Came up this frame.</summary>
    public bool Released;

    /// <summary>Wheel movement this frame.</summary>
    public float Scroll;
}

/// <summary>
/// Where the event system's pointers come from each frame. The mouse gives pointer 0; a touch
/// source gives one pointer per finger, keeping a finger's id while it is down.
/// </summary>
public interface IUiPointerSource
{
    void Collect(InputState input, List<UiPointer> into);
}

/// <summary>The mouse as pointer 0: its left button is the press, as touch 0 is on a phone.</summary>
public sealed class MousePointerSource : IUiPointerSource
{
    public void Collect(InputState input, List<UiPointer> into)
    {
        // A captured pointer turns the camera; it is not over any widget.
        if (input.PointerLocked) return;
        into.Add(new UiPointer
        {
            Id = 0,
            Position = input.PointerPosition,
            Down = input.GetMouseButton(MouseButton.Left),
            Pressed = input.GetMouseButtonDown(MouseButton.Left),
            Released = input.GetMouseButtonUp(MouseButton.Left),
            Scroll = input.Wheel,
        });
    }
}
