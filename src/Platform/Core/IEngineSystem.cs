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

    /// <summary>
    /// After each step of building a scene loaded in slices, within the frame's loading budget: a
    /// system takes in what the step made now (physics puts new colliders into its world), so that
    /// the cost falls in the step that caused it, not in the next frame's turn.
    /// </summary>
    void SceneStepBuilt() { }

    /// <summary>
    /// When a scene loaded in slices has become the active one (the old one's objects gone),
    /// before its behaviours' creation steps, in a frame's slice of its own: a system readies what
    /// the new scene asks for first (navigation bakes its walkable area), so that cost does not
    /// fall on top of a full slice of creation steps.
    /// </summary>
    void SceneSwitchedIn(Scene scene) { }

    /// <summary>When a scene's objects are gone.</summary>
    void SceneUnloaded(Scene scene) { }
}
