using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>What a vehicle hands the vehicle camera: its fixed views and the chase view's placement.</summary>
public sealed class CameraViewSetting
{
    public List<Transform?> cameraViews = [];
    public float distance = 5f;
    public float height = 1f;
    public float Angle = 20f;
}
