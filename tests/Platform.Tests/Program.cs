using ConcreteCrown.Platform.Tests.Core;

namespace ConcreteCrown.Platform.Tests;

/// <summary>The test assembly as a program: the child processes some tests start and kill.</summary>
public static class Program
{
    public static int Main(string[] args) =>
        args is [StoreCrashTests.WriterCommand, string path] ? StoreCrashTests.WriteForever(path) : 0;
}
