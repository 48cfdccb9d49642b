using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop.Scenes;

/// <summary>
/// Flies the main camera up and down a straight route on its own, the same way every run: down
/// the showcase street, or down the generated city's middle avenue at the height of a car's
/// chase camera. Whatever else moved the camera (the player's follow camera, the free-fly keys)
/// is switched off.
/// </summary>
internal sealed class FlyThrough : Behaviour
{
    public Vector3 From = new(0f, 4.5f, -45f);
    public Vector3 To = new(0f, 4.5f, 45f);
    public float Speed = 7f;
    private float travelled;

    /// <summary>Starts the flight in the active scene: along the city's avenue where there is a city, else along the street.</summary>
    public static void AttachToMainCamera()
    {
        Camera? cam = Camera.Main;
        if (cam is null) return;
        HoldMainCamera();
        FlyThrough fly = cam.GameObject.AddComponent<FlyThrough>();
        if (CityMap.Current is not null) fly.FollowAvenue();
    }

    /// <summary>Switches off whatever moves the main camera (the player's follow camera, the free-fly keys), so it stays where it was put.</summary>
    public static void HoldMainCamera()
    {
        if (Camera.Main is not { } cam) return;
        foreach (Component c in cam.GameObject.Components)
        {
            if (c is Behaviour b and (FreeFlyCamera or CityPreviewCamera or ThirdPersonCamera or VehicleCamera)) b.Enabled = false;
        }
    }

    /// <summary>The north-south road through the middle of the city, in its right-hand lane, from one end to the other.</summary>
    private void FollowAvenue()
    {
        float x = CityLayout.RoadLine(CityLayout.BlockColumns / 2) + CityLayout.LaneWidth * 0.5f;
        float end = CityLayout.GridHalfExtent - CityLayout.BlockSize * 0.5f;
        From = new Vector3(x, 4f, -end);
        To = new Vector3(x, 4f, end);
        // A car's pace through town, so a short run still covers several blocks.
        Speed = 14f;
    }

    protected override void Update()
    {
        // Unscaled, so the flight goes on even if the game clock is held.
        travelled += Time.UnscaledDeltaTime * Speed;
        float length = Vector3.Distance(From, To);
        float lap = travelled % (length * 2f);
        float along = lap < length ? lap : length * 2f - lap;
        Vector3 route = Vector3.Normalize(To - From);
        Vector3 heading = lap < length ? route : -route;
        var side = new Vector3(route.Z, 0f, -route.X);
        float sway = MathF.Sin(travelled * 0.05f) * 3f;
        Vector3 at = Vector3.Lerp(From, To, along / length) + side * sway;
        at.Y += MathF.Sin(travelled * 0.08f) * 1.5f;
        Transform.Position = at;
        Transform.Rotation = Axes.LookRotation(heading + side * (MathF.Sin(travelled * 0.03f) * 0.4f) + new Vector3(0f, -0.22f, 0f));
    }
}
