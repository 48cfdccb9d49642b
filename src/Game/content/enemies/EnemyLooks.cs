using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Enemies;

using Behave = ConcreteCrown.Game.Combat.Enemies._Enemy.Behave;
using Enemies = ConcreteCrown.Game.Combat.Enemies._Enemy.Enemies;

/// <summary>What each kind of enemy wears: a uniform per group, so a player tells them apart at a glance.</summary>
public static class EnemyLooks
{
    private static readonly Color Olive = new(0.33f, 0.37f, 0.22f);
    private static readonly Color Khaki = new(0.62f, 0.55f, 0.38f);
    private static readonly Color Night = new(0.12f, 0.13f, 0.15f);
    private static readonly Color Navy = new(0.12f, 0.16f, 0.28f);
    private static readonly Color Slate = new(0.36f, 0.4f, 0.36f);

    /// <summary>The look of a soldier of <paramref name="group"/>; <paramref name="seed"/> varies the face and build.</summary>
    public static CharacterLook For(Enemies group, int seed = 0)
    {
        CharacterLook body = CharacterModels.Soldier(seed);
        return group switch
        {
            // Officer: black tunic over a khaki shirt, peaked cap, dark glasses.
            Enemies.Chief => body with
            {
                Shirt = Khaki,
                Jacket = Night,
                Pants = Night,
                Headwear = Headwear.PoliceCap,
                HeadwearColor = ModelKit.Shade(Olive, 0.6f),
                Vest = null,
                Sunglasses = true,
                Beard = true,
                Build = 1.15f,
            },
            // Frogman-dark fatigues and a knitted cap.
            Enemies.Commandor => body with
            {
                Shirt = Navy,
                Pants = ModelKit.Shade(Navy, 0.8f),
                Headwear = Headwear.Beanie,
                HeadwearColor = Night,
                Vest = Night,
            },
            // Desert drab, wide-brimmed hat.
            Enemies.Ranger => body with
            {
                Shirt = Khaki,
                Pants = ModelKit.Shade(Khaki, 0.8f),
                Headwear = Headwear.Hat,
                HeadwearColor = ModelKit.Shade(Khaki, 0.75f),
                Vest = new Color(0.45f, 0.36f, 0.22f),
                ShortSleeves = true,
            },
            // Roof-top shooter: black, cap and glasses.
            Enemies.Roof => body with
            {
                Shirt = Night,
                Pants = Night,
                Headwear = Headwear.Cap,
                HeadwearColor = Night,
                Vest = new Color(0.25f, 0.25f, 0.27f),
                Sunglasses = true,
            },
            // Heavy weapons: grey-green, a big build, helmet and armour.
            Enemies.rocketLauncher => body with
            {
                Shirt = Slate,
                Pants = ModelKit.Shade(Slate, 0.8f),
                HeadwearColor = ModelKit.Shade(Slate, 0.7f),
                Vest = ModelKit.Shade(Olive, 0.7f),
                Build = 1.3f,
            },
            _ => body,
        };
    }

    /// <summary>A skydiver: jump suit over the fatigues, helmet and goggles.</summary>
    public static CharacterLook SkyDiver(int seed = 0) => CharacterModels.Soldier(seed) with
    {
        Shirt = new Color(0.42f, 0.45f, 0.3f),
        Jacket = ModelKit.Shade(Olive, 0.75f),
        Sunglasses = true,
        Vest = new Color(0.2f, 0.22f, 0.16f),
    };

    /// <summary>A commando on the rope: dark fatigues and a knitted cap.</summary>
    public static CharacterLook Commando(int seed = 0) => For(Enemies.Commandor, seed);

    /// <summary>A patrol soldier in plain fatigues.</summary>
    public static CharacterLook Patrol(int seed = 0) => CharacterModels.Soldier(seed);
}
