namespace Plicata.Game.Tests;

/// <summary>
/// Tests that measure the process's heap, or what one thread allocates (a count that other threads' collections
/// disturb); the collection runs on its own, after the others.
/// </summary>
[CollectionDefinition(nameof(ProcessHeap), DisableParallelization = true)]
public sealed class ProcessHeap
{
}
