namespace ConcreteCrown.Platform.Physics;

/// <summary>How a force or torque given to a <see cref="Rigidbody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, spread over the next physics step; mass matters.</summary>
    Force = 0,

    /// <summary>A continuous acceleration over the next physics step; mass is ignored.</summary>
    Acceleration = 1,

    /// <summary>An instant push in newton-seconds; mass matters.</summary>
    Impulse = 2,

    /// <summary>An instant change of velocity; mass is ignored.</summary>
    VelocityChange = 3,
}
