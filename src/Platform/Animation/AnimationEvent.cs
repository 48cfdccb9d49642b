namespace ConcreteCrown.Platform.Animation;

/// <summary>
/// An operation called by name on the animator's object when its state's normalised time passes
/// <see cref="Time"/> (0..1 within one play of the clip). <see cref="Argument"/> is passed when
/// set, else the operation is called without one.
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName, object? Argument = null);
