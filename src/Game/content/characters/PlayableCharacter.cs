namespace ConcreteCrown.Game.Content.Characters;

/// <summary>A character the player can buy and play: the shop's text and price, and the model's look.</summary>
public sealed record PlayableCharacter(string Name, string Description, int Price, CharacterLook Look);
