namespace ConcreteCrown.Platform.Characters;

/// <summary>What an AI character is doing.</summary>
public enum AiState
{
    Idle,
    Patrol,
    Chase,
    Attack,
    Search,
    Dead,
}
