namespace ConcreteCrown.Platform.Core;

/// <summary>
/// A part of the engine that takes a turn in the frame: physics steps its world in the fixed
/// step, navigation moves agents per frame, audio follows the listener late in the frame.
/// Every method has an empty default so a system overrides only its own turns.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After input, before the physics steps.</summary>
    void BeginFrame() { }

    /// <summary>Inside each physics step, after the behaviours' per-step calls.</summary>
    void FixedStep(float deltaTime) { }

    /// <summary>After the behaviours' per-frame steps, before the timed sequences.</summary>
    void Frame(float deltaTime) { }

    /// <summary>After the late steps, before drawing.</summary>
    void LateFrame(float deltaTime) { }

    /// <summary>At the end of the frame, after destruction.</summary>
    void EndFrame() { }

    /// <summary>When a scene's objects are gone.</summary>
    void SceneUnloaded(Scene scene) { }
}
