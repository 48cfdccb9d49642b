namespace ConcreteCrown.Platform.Input;

/// <summary>
/// A named button an on-screen control presses. Presses and releases show from the next frame on,
/// to every reader alike, and a press and release within one frame still shows as a press for a frame.
/// </summary>
public sealed class VirtualButton
{
    private bool pendingPress;
    private bool pendingRelease;
    private bool releaseNextFrame;

    internal VirtualButton(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool Held { get; private set; }

    public bool PressedThisFrame { get; private set; }

    public bool ReleasedThisFrame { get; private set; }

    public bool Registered { get; internal set; } = true;

    public void Pressed()
    {
        pendingPress = true;
        pendingRelease = false;
    }

    public void Released()
    {
        if (pendingPress || Held) pendingRelease = true;
    }

    internal void BeginFrame()
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        if (releaseNextFrame)
        {
            releaseNextFrame = false;
            Held = false;
            ReleasedThisFrame = true;
        }
        if (pendingPress)
        {
            pendingPress = false;
            if (!Held) PressedThisFrame = true;
            Held = true;
            if (pendingRelease)
            {
                pendingRelease = false;
                releaseNextFrame = true;
            }
        }
        else if (pendingRelease)
        {
            pendingRelease = false;
            if (Held)
            {
                Held = false;
                ReleasedThisFrame = true;
            }
        }
    }
}
