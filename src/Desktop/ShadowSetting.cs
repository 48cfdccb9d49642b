/*
 * A three-way shadow choice; Auto is zero, so unset values mean it.
 */
namespace ConcreteCrown.Desktop;

public enum ShadowSetting
{
    Auto,
    Off,
    On,
}
