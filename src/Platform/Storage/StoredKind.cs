namespace ConcreteCrown.Platform.Storage;

/// <summary>The kind of a value in the key-value store.</summary>
public enum StoredKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
