using System.Numerics;

namespace ConcreteCrown.Game.Content.Models;

/// <summary>The shape of a car model: its size, side profile of body and windows, and where its doors and wheels go.</summary>
public sealed record CarSpec
{
    public required string Name { get; init; }

    public float Length { get; init; } = 4.4f;

    public float Width { get; init; } = 1.8f;

    public float WheelRadius { get; init; } = 0.33f;

    public float Wheelbase { get; init; } = 2.6f;

    /// <summary>Side profile of the body below the windows: (forward, up) points.</summary>
    public required Vector2[] Body { get; init; }

    /// <summary>Side profile of the glasshouse; its top is covered by the roof.</summary>
    public required Vector2[] Cabin { get; init; }

    public float RoofFront { get; init; }

    public float RoofBack { get; init; }

    public float RoofHeight { get; init; }

    /// <summary>Forward position of the front doors' hinges, and how long the doors are.</summary>
    public float DoorHinge { get; init; } = 0.75f;

    public float DoorLength { get; init; } = 1.05f;

    public float DoorBottom { get; init; } = 0.36f;

    public float DoorTop { get; init; } = 0.86f;

    public float WindowTop { get; init; } = 1.3f;

    /// <summary>An open cargo bed behind the cab, from this forward position to the tail.</summary>
    public float? BedFront { get; init; }

    public bool Spoiler { get; init; }

    public float SeatHeight { get; init; } = 0.5f;

    public float HeadlightHeight { get; init; } = 0.7f;
}
