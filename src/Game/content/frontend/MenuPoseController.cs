/*
 * Builds the state machine that poses the menu's character models, as two layers driven by one set
 * of parameters. Create declares the parameters first, then a base layer that loops the idle pose,
 * then an upper-body layer with four states joined by transitions. The transitions test Reload
 * before anything else matters, then Aim, then Blend.
 */
using ConcreteCrown.Game.Frontend;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Frontend;

/// <summary>
/// The animator controller of the menu's character models: the whole body idles, and the upper
/// body aims a pistol ("Blend" below 2.5), a rifle (above) or reloads, as the menu's pose asks.
/// </summary>
public static class MenuPoseController
{
    public static AnimatorController Create()
    {
        var c = new AnimatorController("MenuPose");
        c.AddBool(MainMenuPlayer.IdleParameter, true).AddBool(MainMenuPlayer.AimParameter).AddBool(MainMenuPlayer.ReloadParameter)
            .AddFloat(MainMenuPlayer.BlendParameter, 1f);

        AnimatorLayer body = c.AddLayer("Base");
        body.AddState("Idle", 3.2f, loop: true, HumanoidPoses.Idle);

        // The mask limits this layer to the upper-body bones, so the base layer's idle keeps
        // moving the rest.
        AnimatorLayer arms = c.AddLayer("UpperBody").MaskBones(HumanoidController.UpperBody);
        arms.AddState("Empty");
        arms.AddState("Aim Pistol", 1f, loop: true, HumanoidPoses.AimPistol);
        arms.AddState("Aim Rifle", 1f, loop: true, HumanoidPoses.AimRifle);
        arms.AddState("Reload", 1.6f, loop: true, HumanoidPoses.Reload);
        foreach (string from in new[] { "Empty", "Aim Pistol", "Aim Rifle" })
        {
            // The names must match the states added above, as the lookup is by string.
            AnimatorState s = arms.GetState(from)!;
            s.AddTransition("Reload").If(MainMenuPlayer.ReloadParameter).Blend(0.2f);
            // Each aim transition requires Reload to be off, so it never competes with the one to
            // Reload. With Aim set, a Blend of 1 picks the pistol.
            if (from != "Aim Pistol") s.AddTransition("Aim Pistol").If(MainMenuPlayer.AimParameter).IfNot(MainMenuPlayer.ReloadParameter)
                .When(MainMenuPlayer.BlendParameter, AnimatorConditionMode.Less, 2.5f).Blend(0.2f);
            if (from != "Aim Rifle") s.AddTransition("Aim Rifle").If(MainMenuPlayer.AimParameter).IfNot(MainMenuPlayer.ReloadParameter)
                .When(MainMenuPlayer.BlendParameter, AnimatorConditionMode.Greater, 2.5f).Blend(0.2f);
            if (from != "Empty") s.AddTransition("Empty").IfNot(MainMenuPlayer.AimParameter).IfNot(MainMenuPlayer.ReloadParameter).Blend(0.25f);
        }
        arms.GetState("Reload")!.AddTransition("Empty").IfNot(MainMenuPlayer.ReloadParameter).IfNot(MainMenuPlayer.AimParameter).Blend(0.25f);
        // This exit doesn't test Blend. At a Blend of 1, Aim Rifle's own transition then leads on
        // to Aim Pistol.
        arms.GetState("Reload")!.AddTransition("Aim Rifle").IfNot(MainMenuPlayer.ReloadParameter).If(MainMenuPlayer.AimParameter).Blend(0.25f);
        return c;
    }
}
