using ConcreteCrown.Platform;

namespace ConcreteCrown.Game;

/// <summary>
/// Reads a reference that may point at a destroyed engine object (through an interface, or past the
/// <c>?.</c> operator, which does not see destruction) as missing.
/// </summary>
internal static class Alive
{
    public static T? Or<T>(T? value) where T : class => value is EngineObject engineObject && engineObject.IsDestroyed ? null : value;
}
