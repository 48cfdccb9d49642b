/*
 * Hangs equipment, hit colliders, a health bar and air gear on an enemy's root object, and
 * describes the body it leaves behind. Parts that follow the skeleton are attached to bones found
 * by name, so the humanoid model has to be built on the root first; a missing bone makes the gun,
 * launcher or head part fall back to the root. Methods hand back the transform, component or image
 * that the caller wires into its enemy script. Custom meshes are cached by name and the two
 * animator controllers are made once on first use, so enemies share them. DeadBody differs from
 * the rest: it returns a template and leaves the soldier's own root untouched.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat;
using ConcreteCrown.Game.Combat.Enemies;
using ConcreteCrown.Game.Combat.Specials;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Enemies;

/// <summary>
/// The kit enemies carry, built in code: rifles in the hand and slung on the back, the rocket
/// launcher, the parachute, the rope, the hit parts, the world-space health bar and the dead body.
/// </summary>
public static class EnemyGear
{
    /// <summary>
    /// HandGun and Launcher both use this name, so a soldier with both has two such nodes; use the
    /// transforms they return rather than a search by name.
    /// </summary>
    public const string MuzzleName = "Muzzle";
    /// <summary>
    /// Measured from the root's origin and not scaled by the look's height.
    /// </summary>
    public const float BarHeight = 2.25f;
    public const float BodyLifetime = 20f;

    private static readonly Color Tube = new(0.26f, 0.3f, 0.2f);
    private static readonly Color Steel = new(0.14f, 0.14f, 0.15f);
    private static readonly Color Silk = new(0.35f, 0.42f, 0.24f);
    private static readonly Color SilkStripe = new(0.82f, 0.8f, 0.7f);
    private static readonly Color Hemp = new(0.55f, 0.45f, 0.3f);

    /// <summary>
    /// Built on first use and shared by the parachutes; the state does not loop, so one landing
    /// folds the canopy once.
    /// </summary>
    private static readonly Lazy<AnimatorController> FoldController = new(() =>
    {
        var c = new AnimatorController("Parachute");
        c.AddLayer("Base").AddState("Fold", 1.6f, loop: false);
        return c;
    });

    /// <summary>
    /// Plays the death pose over a single state that does not loop, so a body falls once and does
    /// not start again.
    /// </summary>
    private static readonly Lazy<AnimatorController> BodyController = new(() =>
    {
        var c = new AnimatorController("Dead Body");
        c.AddLayer("Base").AddState("Fall", 1.3f, loop: false, HumanoidPoses.Death);
        return c;
    });

    /// <summary>A gun in the right hand (its muzzle returned) for <paramref name="weapon"/>.</summary>
    public static Transform HandGun(GameObject root, GunKind weapon, out GameObject gun)
    {
        Transform socket = root.Transform.FindDeep(HumanoidBones.WeaponSocket) ?? root.Transform;
        // The name stays "HandRifle" for a pistol or sniper gun too, because
        // MissionEnemies.Airborne finds the gun by it.
        gun = new GameObject("HandRifle", socket);
        MeshRenderer.Attach(gun, GunModels.MeshOf(weapon)).CastShadow = false;
        HeldRifle held = gun.AddComponent<HeldRifle>();
        held.Owner = root.Transform;
        // The Animator must already be on the root, as Dress arranges, or the held gun gets none.
        held.Anim = root.GetComponent<Animator>();
        // Guns point along +Z, so the barrel's length places the muzzle at its tip whatever the
        // weapon.
        GameObject muzzle = ModelKit.Node(gun.Transform, MuzzleName, new Vector3(0f, 0.03f, GunModels.BarrelLength(weapon)));
        return muzzle.Transform;
    }

    /// <summary>A rifle slung across the back.</summary>
    public static GameObject BackRifle(GameObject root)
    {
        Transform chest = root.Transform.FindDeep(HumanoidBones.Chest) ?? root.Transform;
        var sling = new GameObject("BackRifle", chest);
        // Forward is +Z, so the negative Z sets the rifle behind the chest.
        sling.Transform.LocalPosition = new Vector3(0f, 0.15f, -0.16f);
        sling.Transform.LocalRotation = Axes.FromEuler(0f, 90f, 50f);
        MeshRenderer.Attach(sling, GunModels.MeshOf(GunKind.Rifle)).CastShadow = false;
        return sling;
    }

    /// <summary>The rocket launcher on the right shoulder, its muzzle returned.</summary>
    public static Transform Launcher(GameObject root)
    {
        Transform chest = root.Transform.FindDeep(HumanoidBones.Chest) ?? root.Transform;
        var tube = new GameObject("RocketLauncher", chest);
        tube.Transform.LocalPosition = new Vector3(0.16f, 0.34f, 0.05f);
        // The name is the cache key, so a different shape needs a different name.
        MeshRenderer.Attach(tube, ModelKit.Cached("Rocket launcher", b => b
            .AddCylinderBetween(new Vector3(0f, 0f, -0.55f), new Vector3(0f, 0f, 0.6f), 0.075f, Tube, 10)
            .AddCylinderBetween(new Vector3(0f, 0f, 0.6f), new Vector3(0f, 0f, 0.7f), 0.09f, Steel, 10)
            .AddCylinderBetween(new Vector3(0f, 0f, -0.62f), new Vector3(0f, 0f, -0.55f), 0.085f, Steel, 10)
            .AddBox(new Vector3(0f, -0.11f, 0.1f), new Vector3(0.035f, 0.12f, 0.05f), Steel)
            .AddBox(new Vector3(-0.09f, 0.05f, 0.2f), new Vector3(0.04f, 0.06f, 0.12f), Steel)));
        // The front ring ends at 0.7, so 0.75 starts rockets just clear of the tube.
        return ModelKit.Node(tube.Transform, MuzzleName, new Vector3(0f, 0f, 0.75f)).Transform;
    }

    /// <summary>The hit parts: a body capsule and a head sphere tagged "Head", each with a relay to the root.</summary>
    public static void HitParts(GameObject root, float height = 1f)
    {
        var body = new GameObject("BodyHit", root.Transform) { Tag = EnemyTags.Enemy };
        CapsuleCollider capsule = body.AddComponent<CapsuleCollider>();
        // The radius stays fixed while length and centre scale with height, which keeps the lower
        // end near the feet: height 1.2 gives a length of 1.8 centred at 0.912, so it starts at
        // 0.012.
        capsule.Radius = 0.3f;
        capsule.Height = 1.5f * height;
        capsule.Center = new Vector3(0f, 0.76f * height, 0f);
        // The collider sits on a child object, so the relay names the root as the one to damage.
        body.AddComponent<RZ_DamageManager>().damageObject = root;

        Transform headBone = root.Transform.FindDeep(HumanoidBones.Head) ?? root.Transform;
        // Hanging from the head bone, the sphere follows the animated head; its own tag tells a
        // head hit from a body hit.
        var head = new GameObject("HeadHit", headBone) { Tag = EnemyTags.Head };
        head.Transform.LocalPosition = new Vector3(0f, 0.11f, 0f);
        head.AddComponent<SphereCollider>().Radius = 0.15f;
        head.AddComponent<RZ_DamageManager>().damageObject = root;
    }

    /// <summary>The world-space health bar over the head, hidden until it is wanted; returns the fill.</summary>
    public static Image HealthBar(GameObject root, out GameObject canvasObject, out GameObject frame)
    {
        // Nothing is switched off here: Patrol hides the frame itself, and Soldier passes the
        // canvas on to its _Enemy.
        Canvas canvas = new GameObject("HealthCanvas", root.Transform).AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Transform.LocalPosition = new Vector3(0f, BarHeight, 0f);
        canvas.RectTransform.SizeDelta = new Vector2(110f, 14f);
        Image fill = UiKit.Meter(canvas.RectTransform, "Bar", UiTheme.Danger);
        // The meter's fill sits inside a frame, its parent; stretching that frame makes the bar
        // cover the whole canvas.
        fill.RectTransform.ParentRect!.Stretch();
        canvasObject = canvas.GameObject;
        frame = fill.RectTransform.ParentRect!.GameObject;
        return fill;
    }

    /// <summary>The parachute over the head (shown in the air), with the animator that folds it on landing.</summary>
    public static Animator Parachute(GameObject root)
    {
        var chute = new GameObject("Parachute", root.Transform);
        chute.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        // The canopy is 3.6 above a chute that is itself 1.6 up, so it floats 5.2 above the root.
        GameObject canopy = ModelKit.Node(chute.Transform, "Canopy", new Vector3(0f, 3.6f, 0f));
        MeshRenderer.Attach(canopy, ModelKit.Cached("Parachute canopy", b =>
        {
            b.AddEllipsoid(Vector3.Zero, new Vector3(2.6f, 0.7f, 1.9f), Silk, 16, 8);
            for (int i = -1; i <= 1; i++) b.AddBox(new Vector3(i * 0.9f, 0.45f, 0f), new Vector3(0.35f, 0.5f, 3.6f), SilkStripe);
            return b;
        }));
        MeshRenderer.Attach(ModelKit.Node(chute.Transform, "Lines", Vector3.Zero), ModelKit.Cached("Parachute lines", b =>
        {
            // Four x values by two z values give eight lines. Each starts close to the middle, at
            // 0.06 of its x, and spreads upwards: x 2.3 starts at 0.138.
            foreach (float x in (ReadOnlySpan<float>)[-2.3f, -1.2f, 1.2f, 2.3f])
            {
                foreach (float z in (ReadOnlySpan<float>)[-1.2f, 1.2f])
                {
                    b.AddCylinderBetween(new Vector3(x * 0.06f, 0f, 0f), new Vector3(x, 3.3f, z), 0.012f, SilkStripe, 4);
                }
            }
            return b;
        })).CastShadow = false;
        // The chute is still active when returned; Airborne hides it through this animator's
        // object.
        Animator anim = chute.AddComponent<Animator>();
        anim.Controller = FoldController.Value;
        ParachuteFold fold = chute.AddComponent<ParachuteFold>();
        fold.Anim = anim;
        fold.Canopy = canopy.Transform;
        return anim;
    }

    /// <summary>The commando's rope, hidden until it hangs on it.</summary>
    public static RopeLine Rope(GameObject root)
    {
        var ropeObject = new GameObject("Rope", root.Transform);
        // The strand is a sibling of the rope object, not its child, so switching one off does not
        // hide the other.
        var strand = new GameObject("RopeStrand", root.Transform);
        // The cylinder is 1 long and 1 in radius, so the strand's scale alone sets the rope's
        // length and thickness.
        MeshRenderer.Attach(strand, ModelKit.Cached("Rope strand", b => b.AddCylinderBetween(Vector3.Zero, new Vector3(0f, 0f, 1f), 1f, Hemp, 6))).CastShadow = false;
        RopeLine rope = ropeObject.AddComponent<RopeLine>();
        rope.Strand = strand.Transform;
        // Both steps are needed: disabling the component stops its updates, and deactivating the
        // strand stops it being drawn.
        rope.Enabled = false;
        strand.SetActive(false);
        return rope;
    }

    /// <summary>The body a soldier of this look leaves: it falls where the soldier stood, lies there and goes after a while.</summary>
    public static Template DeadBody(string name, CharacterLook look) => new($"{name} Body", root =>
    {
        // Built from the same look as the living soldier, so the swap at death does not change its
        // clothes or build.
        HumanoidModel.Build(root, look);
        Animator anim = root.AddComponent<Animator>();
        anim.Controller = BodyController.Value;
        BoxCollider box = root.AddComponent<BoxCollider>();
        // The box lies behind the feet, where the fallen body ends up: 1.8 long around -0.6 covers
        // z from -1.5 to 0.3, and y from 0 to 0.4.
        box.Center = new Vector3(0f, 0.2f, -0.6f);
        box.Size = new Vector3(0.6f, 0.4f, 1.8f);
        RZ_RagdollControl control = root.AddComponent<RZ_RagdollControl>();
        control.destroy = true;
        control.destroyTime = BodyLifetime;
    });
}
