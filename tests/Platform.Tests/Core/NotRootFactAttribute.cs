namespace ConcreteCrown.Platform.Tests.Core;

/// <summary>A test of file permissions, which the system's administrator is not held to; skipped when run as one.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        if (!OperatingSystem.IsWindows() && Environment.UserName == "root") Skip = "Run as root, which every permission lets through.";
    }
}
