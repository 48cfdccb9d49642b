namespace ConcreteCrown.Platform.Characters;

/// <summary>How the third-person camera sits for one named state ("Default", "Aiming", "Crouching").</summary>
public sealed record CameraState(string Name, float Distance, float Height, float Shoulder, float FieldOfView, float PitchMin = -40f, float PitchMax = 65f);
