namespace ConcreteCrown.Platform.Characters;

/// <summary>The AI characters of the current engine, and the one place their deaths are announced.</summary>
public sealed class AiCharacters : IEngineSystem
{
    private readonly List<AiCharacter> all = [];

    public static AiCharacters Current => Engine.Current.GetOrAddSystem(static () => new AiCharacters());

    public IReadOnlyList<AiCharacter> All => all;

    /// <summary>Each AI character's death, exactly once per death.</summary>
    public event Action<AiCharacter>? Killed;

    internal void Add(AiCharacter c)
    {
        if (!all.Contains(c)) all.Add(c);
    }

    internal void Remove(AiCharacter c) => all.Remove(c);

    internal void RaiseKilled(AiCharacter c) => Killed?.Invoke(c);

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        all.RemoveAll(c => c.IsDestroyed);
    }
}
