namespace ConcreteCrown.Platform.Core;

/// <summary>The parts of a frame a probe hears about.</summary>
public enum FrameStep
{
    Input,
    Start,
    FixedUpdate,
    SystemFixedStep,
    Touch,
    Sequence,
    Update,
    SystemFrame,
    Invoke,
    LateUpdate,
    SystemLateFrame,
    EndOfFrame,
    Destroy,
    SceneChange,
    Save,
    SystemEndFrame,
    Draw,
}

/// <summary>
/// Hears how many bytes each step of a frame allocated on the frame's thread: each behaviour's
/// step, each system's turn, each sequence's resumption, each scheduled call. A tool sets it on an
/// engine (<see cref="Engine.Probe"/>) to find what allocates in play; the probe's own work is not
/// counted in what it hears. A touch notice (<see cref="FrameStep.Touch"/>) is heard inside the
/// physics system's step, whose bytes then include it.
/// </summary>
public interface IStepProbe
{
    /// <param name="subject">The behaviour, system or part of the engine that ran.</param>
    void Allocated(object subject, FrameStep step, long bytes);
}
