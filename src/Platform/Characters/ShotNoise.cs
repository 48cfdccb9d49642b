using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

/// <summary>Gunshots of the current engine, for characters that listen for them.</summary>
public sealed class ShotNoise : IEngineSystem
{
    public static ShotNoise Current => Engine.Current.GetOrAddSystem(static () => new ShotNoise());

    /// <summary>Where a shot was fired, by whom, and how far it carries.</summary>
    public event Action<Vector3, Transform?, float>? Heard;

    public void Report(Vector3 position, Transform? shooter, float carries) => Heard?.Invoke(position, shooter, carries);
}
