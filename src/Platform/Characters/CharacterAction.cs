namespace ConcreteCrown.Platform.Characters;

/// <summary>The named actions a character's controls are bound to.</summary>
public enum CharacterAction
{
    Jump,
    Crouch,
    Sprint,
    Walk,
    Fire,
    Aim,
    Reload,
    NextWeapon,
    Holster,
    Melee,
    Use,
}
