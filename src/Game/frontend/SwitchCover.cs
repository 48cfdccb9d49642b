using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// Keeps a loading screen over a scene that is switched in a part a frame. Otherwise the screen,
/// part of the scene it was opened in, goes with that scene, and the new one would show half made
/// while its behaviours are still being created. Once its scene is built the screen outlives the
/// old scene; once the load is done it stays while the view of the new scene settles (its first
/// frames may still be making parts of it ready), a second at the most, with the game clock held
/// to a physics step a frame meanwhile, then goes.
/// </summary>
internal struct SwitchCover
{
    // A load reports this much once its scene is built and only waits to be switched in.
    public const float BuiltProgress = 0.9f;

    private const int MostSettlingFrames = 60;

    private bool outlivesScene;
    private int framesDone;

    /// <summary>Called every frame of the load; true once the screen should go.</summary>
    public bool Follow(GameObject screen, SceneLoadOperation op)
    {
        if (op.IsDone)
        {
            // A screen that did not outlive the old scene went with it; this one stays until the view is whole.
            if (!outlivesScene) return false;
            // The frame the scene came in was drawn before its camera had a turn: the view judged
            // then is not the player's, so the screen stays at least until that one has been drawn.
            bool playersViewDrawn = framesDone++ > 0;
            if (playersViewDrawn && (!RenderWorld.Current.Settling || framesDone > MostSettlingFrames)) return true;
            // Unseen under the screen, the scene need not catch up on these slow frames.
            Engine.Current.Scenes.HoldGameClock();
            CoverView(screen);
            return false;
        }
        CoverView(screen);
        if (op.Progress >= BuiltProgress && !outlivesScene && Engine.Current.Scenes.SwitchesInSlices)
        {
            // The old scene goes at the end of this frame. The screen has a canvas of its own, so it stands on its own.
            outlivesScene = true;
            screen.Transform.SetParent(null, keepWorldPlacement: false);
            GameObject.DontDestroyOnLoad(screen);
        }
        return false;
    }

    /// <summary>The screen hides everything under its canvas this frame; the renderer readies the new scene's view meanwhile.</summary>
    private static void CoverView(GameObject screen)
    {
        if (screen.GetComponent<Canvas>() is { } canvas) RenderWorld.Current.Cover(canvas.SortingOrder);
    }
}
