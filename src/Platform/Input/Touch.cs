using System.Numerics;

namespace ConcreteCrown.Platform.Input;

/// <summary>Where a touch is in its life this frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>
/// A finger on the screen this frame, in pixels from the window's top-left corner. The mouse's left
/// button is finger 0, so on-screen controls work with a mouse.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, Vector2 StartPosition);
