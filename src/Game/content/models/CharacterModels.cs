/*
 * Supplies CharacterLook records: a fixed table of playable looks searched by name, a fixed store
 * keeper, and generators that turn a seed into a look. A generator makes its own Random and draws
 * features in written order, so equal seeds give equal looks and no state passes between calls.
 * Adding, removing or moving a draw, or resizing a palette, changes the looks that existing seeds
 * give. Static fields initialise from top to bottom, so the palettes must stay above Playable and
 * StoreKeeper, which index into them.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Models;

/// <summary>The people of the city: the playable characters sold in the shop and the seeded looks of everyone else.</summary>
public static class CharacterModels
{
    /// <summary>
    /// Runs from light to dark. Playable and StoreKeeper take tones by index, such as Skins[5] for
    /// Marcus, so reordering the entries recolours them.
    /// </summary>
    private static readonly Color[] Skins =
    [
        new(0.96f, 0.8f, 0.69f), new(0.9f, 0.72f, 0.58f), new(0.8f, 0.6f, 0.45f), new(0.67f, 0.47f, 0.33f),
        new(0.52f, 0.35f, 0.24f), new(0.38f, 0.25f, 0.17f), new(0.28f, 0.18f, 0.12f),
    ];

    /// <summary>
    /// Soldiers and gangsters draw from indexes 0 to 2, the black and brown tones, and the store
    /// keeper takes the grey at index 5, so the order matters here too.
    /// </summary>
    private static readonly Color[] Hairs =
    [
        new(0.08f, 0.06f, 0.05f), new(0.22f, 0.14f, 0.08f), new(0.42f, 0.27f, 0.14f), new(0.75f, 0.6f, 0.35f),
        new(0.55f, 0.2f, 0.1f), new(0.6f, 0.6f, 0.6f), new(0.9f, 0.88f, 0.85f),
    ];

    private static readonly Color[] Clothes =
    [
        new(0.85f, 0.2f, 0.2f), new(0.2f, 0.45f, 0.8f), new(0.95f, 0.8f, 0.2f), new(0.25f, 0.65f, 0.35f),
        new(0.9f, 0.9f, 0.88f), new(0.15f, 0.15f, 0.17f), new(0.6f, 0.3f, 0.65f), new(0.95f, 0.55f, 0.2f),
        new(0.5f, 0.75f, 0.85f), new(0.7f, 0.6f, 0.45f), new(0.9f, 0.5f, 0.6f), new(0.35f, 0.35f, 0.4f),
    ];

    /// <summary>
    /// Serves civilian shoes as well as trousers, through two separate draws.
    /// </summary>
    private static readonly Color[] Trousers =
    [
        new(0.18f, 0.24f, 0.42f), new(0.12f, 0.12f, 0.14f), new(0.45f, 0.38f, 0.28f), new(0.3f, 0.32f, 0.3f),
        new(0.55f, 0.5f, 0.42f), new(0.25f, 0.35f, 0.55f),
    ];

    /// <summary>The characters the player can buy and play, in shop order.</summary>
    public static readonly IReadOnlyList<(string Name, CharacterLook Look)> Playable =
    [
        ("Vince", new CharacterLook
        {
            Skin = Skins[1], Hair = Hairs[0], HairStyle = HairStyle.Short, Shirt = new Color(0.92f, 0.92f, 0.9f), Jacket = new Color(0.12f, 0.12f, 0.14f),
            Pants = new Color(0.1f, 0.1f, 0.12f), Shoes = new Color(0.05f, 0.05f, 0.05f), Sunglasses = true, Height = 1.02f, Build = 1.05f,
        }),
        ("Rosa", new CharacterLook
        {
            Skin = Skins[3], Hair = new Color(0.12f, 0.07f, 0.05f), HairStyle = HairStyle.Ponytail, Shirt = new Color(0.8f, 0.1f, 0.25f), Jacket = new Color(0.35f, 0.2f, 0.12f),
            Pants = new Color(0.15f, 0.18f, 0.3f), Shoes = new Color(0.3f, 0.15f, 0.1f), Height = 0.95f, Build = 0.88f,
        }),
        ("Marcus", new CharacterLook
        {
            Skin = Skins[5], Hair = Hairs[0], HairStyle = HairStyle.Bald, Shirt = new Color(0.95f, 0.75f, 0.15f), ShortSleeves = true,
            Pants = new Color(0.3f, 0.3f, 0.33f), Shoes = new Color(0.9f, 0.9f, 0.9f), Headwear = Headwear.Cap, HeadwearColor = new Color(0.1f, 0.3f, 0.7f),
            Beard = true, Height = 1.05f, Build = 1.25f,
        }),
        ("Dmitri", new CharacterLook
        {
            Skin = Skins[0], Hair = Hairs[3], HairStyle = HairStyle.Mohawk, Shirt = new Color(0.2f, 0.55f, 0.3f), Jacket = new Color(0.45f, 0.45f, 0.5f),
            Pants = new Color(0.2f, 0.22f, 0.2f), Shoes = new Color(0.2f, 0.12f, 0.08f), Height = 1.0f, Build = 0.95f,
        }),
    ];

    /// <summary>
    /// Scans the table in order and ignores case, so "rosa" finds Rosa. An unknown or null name
    /// matches nothing and ends in the exception. The record returned is the shared table entry;
    /// its properties are init-only, so a variation is made with a "with" expression.
    /// </summary>
    public static CharacterLook PlayableLook(string name)
    {
        foreach ((string n, CharacterLook look) in Playable)
        {
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return look;
        }
        throw new ArgumentException($"There is no playable character named '{name}'. Known: {string.Join(", ", Playable.Select(p => p.Name))}.", nameof(name));
    }

    /// <summary>A passer-by; each seed gives its own mix of skin, hair, clothes and build.</summary>
    public static CharacterLook Civilian(int seed)
    {
        // Random takes the absolute value of a negative seed, so seeds 5 and -5 give the same
        // passer-by.
        var r = new Random(seed);
        bool jacket = r.NextDouble() < 0.35;
        // The upper bound is exclusive, so this gives Bald, Short, Long or Ponytail (0 to 3) and
        // leaves out Mohawk, value 4. Reordering the enum would change which style is left out.
        HairStyle hair = (HairStyle)r.Next(0, 4);
        // Nested draws: 12.5% get a cap (0.25 x 0.5), 6.25% a beanie, 6.25% a hat, and 75% go
        // bareheaded. The inner draws run only when the outer test passes, so the number of values
        // used up varies with the seed.
        Headwear wear = r.NextDouble() < 0.25 ? (r.NextDouble() < 0.5 ? Headwear.Cap : (r.NextDouble() < 0.5 ? Headwear.Beanie : Headwear.Hat)) : Headwear.None;
        // Initializer entries are evaluated in written order, so their sequence is part of what a
        // seed means. A jacket skips the sleeve draw, and long hair or a ponytail skips the beard
        // draw. Height falls between 0.9 and 1.06, Build between 0.85 and 1.25.
        return new CharacterLook
        {
            Skin = Pick(r, Skins),
            Hair = Pick(r, Hairs),
            HairStyle = hair,
            Shirt = Pick(r, Clothes),
            Jacket = jacket ? ModelKit.Shade(Pick(r, Clothes), 0.7f) : null,
            Pants = Pick(r, Trousers),
            Shoes = ModelKit.Shade(Pick(r, Trousers), 0.6f),
            Headwear = wear,
            HeadwearColor = Pick(r, Clothes),
            ShortSleeves = !jacket && r.NextDouble() < 0.5,
            Sunglasses = r.NextDouble() < 0.12,
            Beard = hair != HairStyle.Long && hair != HairStyle.Ponytail && r.NextDouble() < 0.2,
            Height = 0.9f + (float)r.NextDouble() * 0.16f,
            Build = 0.85f + (float)r.NextDouble() * 0.4f,
        };
    }

    /// <summary>A gang member: dark or gang-coloured clothes, caps and bandanas, heavier builds.</summary>
    public static CharacterLook Gangster(int seed)
    {
        // The multiplier and offset give a gangster a different random sequence from the civilian
        // of the same seed: seed 1 becomes 7932.
        var r = new Random(seed * 7919 + 13);
        Color gang = r.Next(3) switch { 0 => new Color(0.55f, 0.1f, 0.55f), 1 => new Color(0.75f, 0.1f, 0.1f), _ => new Color(0.1f, 0.5f, 0.2f) };
        // ShortSleeves is drawn independently of the jacket, so both can be set; HumanoidModel
        // then lets the jacket win.
        return new CharacterLook
        {
            Skin = Pick(r, Skins),
            Hair = Hairs[r.Next(0, 3)],
            HairStyle = r.NextDouble() < 0.4 ? HairStyle.Bald : HairStyle.Short,
            Shirt = gang,
            Jacket = r.NextDouble() < 0.6 ? new Color(0.1f, 0.1f, 0.11f) : null,
            Pants = new Color(0.12f, 0.12f, 0.14f),
            Shoes = new Color(0.85f, 0.85f, 0.85f),
            Headwear = r.NextDouble() < 0.5 ? Headwear.Cap : Headwear.Beanie,
            HeadwearColor = r.NextDouble() < 0.5 ? gang : new Color(0.08f, 0.08f, 0.08f),
            ShortSleeves = r.NextDouble() < 0.4,
            Sunglasses = r.NextDouble() < 0.35,
            Beard = r.NextDouble() < 0.3,
            Height = 0.96f + (float)r.NextDouble() * 0.1f,
            Build = 1.0f + (float)r.NextDouble() * 0.3f,
        };
    }

    /// <summary>A soldier in olive fatigues, helmet and body armour.</summary>
    public static CharacterLook Soldier(int seed)
    {
        // Mixed like the gangster seed but with other constants, so a soldier and a gangster
        // sharing a seed draw from different sequences.
        var r = new Random(seed * 104729 + 5);
        var olive = new Color(0.33f, 0.37f, 0.22f);
        return new CharacterLook
        {
            Skin = Pick(r, Skins),
            Hair = Hairs[r.Next(0, 3)],
            HairStyle = HairStyle.Short,
            Shirt = olive,
            Pants = ModelKit.Shade(olive, 0.9f),
            Shoes = new Color(0.18f, 0.14f, 0.1f),
            Headwear = Headwear.Helmet,
            HeadwearColor = ModelKit.Shade(olive, 0.85f),
            Vest = new Color(0.28f, 0.3f, 0.2f),
            Height = 0.98f + (float)r.NextDouble() * 0.08f,
            Build = 1.05f + (float)r.NextDouble() * 0.15f,
        };
    }

    /// <summary>A police officer in navy with cap and vest.</summary>
    public static CharacterLook Police(int seed)
    {
        // Seed 139 already takes this product past int.MaxValue (2,152,534,957). In C#'s default
        // unchecked context it wraps to a negative number, which Random accepts.
        var r = new Random(seed * 15485863 + 3);
        var navy = new Color(0.1f, 0.14f, 0.3f);
        return new CharacterLook
        {
            Skin = Pick(r, Skins),
            Hair = Pick(r, Hairs),
            HairStyle = r.NextDouble() < 0.25 ? HairStyle.Ponytail : HairStyle.Short,
            Shirt = new Color(0.35f, 0.5f, 0.75f),
            Pants = navy,
            Shoes = new Color(0.04f, 0.04f, 0.04f),
            Headwear = Headwear.PoliceCap,
            HeadwearColor = navy,
            Vest = new Color(0.08f, 0.1f, 0.16f),
            ShortSleeves = r.NextDouble() < 0.5,
            Sunglasses = r.NextDouble() < 0.2,
            Height = 0.96f + (float)r.NextDouble() * 0.1f,
            Build = 1.0f + (float)r.NextDouble() * 0.2f,
        };
    }

    /// <summary>The weapon store's keeper: apron over a checked shirt, moustache and all.</summary>
    public static readonly CharacterLook StoreKeeper = new()
    {
        Skin = Skins[2],
        Hair = Hairs[5],
        HairStyle = HairStyle.Short,
        Shirt = new Color(0.7f, 0.25f, 0.2f),
        Vest = new Color(0.35f, 0.25f, 0.15f),
        Pants = new Color(0.3f, 0.25f, 0.2f),
        Shoes = new Color(0.2f, 0.13f, 0.08f),
        Beard = true,
        ShortSleeves = true,
        Height = 0.97f,
        Build = 1.3f,
    };

    /// <summary>
    /// Uses up one draw and gives the entries equal chances. The array must not be empty: Next(0)
    /// returns 0 and the index then throws.
    /// </summary>
    private static T Pick<T>(Random r, T[] from) => from[r.Next(from.Length)];
}
