using System.Reflection;

namespace Plicata.Game.Tests;

/// <summary>The checkout these tests were built from, recorded at build time (build output may live elsewhere).</summary>
internal static class SourceTree
{
    public static string Root { get; } =
        typeof(SourceTree).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "SourceRoot")?.Value
        ?? throw new InvalidOperationException("The test assembly does not record its source root.");

    public static string Content => Path.Combine(Root, "content");
}
