using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Models;

public enum HairStyle
{
    Bald,
    Short,
    Long,
    Ponytail,
    Mohawk,
}

public enum Headwear
{
    None,
    Cap,
    Beanie,
    Helmet,
    PoliceCap,
    Hat,
}

/// <summary>Everything that tells one body apart from another: colours, build and what is worn.</summary>
public sealed record CharacterLook
{
    public Color Skin { get; init; } = new(0.87f, 0.68f, 0.55f);

    public Color Hair { get; init; } = new(0.2f, 0.14f, 0.1f);

    public HairStyle HairStyle { get; init; } = HairStyle.Short;

    public Color Shirt { get; init; } = new(0.8f, 0.8f, 0.78f);

    /// <summary>A jacket over the shirt; null for none.</summary>
    public Color? Jacket { get; init; }

    public Color Pants { get; init; } = new(0.2f, 0.25f, 0.4f);

    public Color Shoes { get; init; } = new(0.12f, 0.1f, 0.09f);

    public Headwear Headwear { get; init; }

    public Color HeadwearColor { get; init; } = new(0.15f, 0.15f, 0.18f);

    public bool ShortSleeves { get; init; }

    public bool Sunglasses { get; init; }

    public bool Beard { get; init; }

    /// <summary>A vest over the chest (police and soldiers' body armour), null for none.</summary>
    public Color? Vest { get; init; }

    /// <summary>Height relative to the standard 1.8 m body.</summary>
    public float Height { get; init; } = 1f;

    /// <summary>Breadth relative to the standard body (0.85 slim .. 1.3 heavy).</summary>
    public float Build { get; init; } = 1f;

    /// <summary>A short text that tells two looks apart, for sharing meshes between copies.</summary>
    public string Key => string.Join('-',
        ModelKit.Key(Skin), ModelKit.Key(Hair), HairStyle, ModelKit.Key(Shirt), Jacket is { } j ? ModelKit.Key(j) : "n", ModelKit.Key(Pants), ModelKit.Key(Shoes),
        Headwear, ModelKit.Key(HeadwearColor), ShortSleeves, Sunglasses, Beard, Vest is { } v ? ModelKit.Key(v) : "n", MathF.Round(Height, 2), MathF.Round(Build, 2));
}
