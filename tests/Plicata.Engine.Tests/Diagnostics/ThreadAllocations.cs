namespace Plicata.Engine.Tests.Diagnostics;

/// <summary>
/// What a piece of code allocates on the calling thread. The runtime's count for a thread can jump by less than one
/// allocation context (8 KB) while the thread allocates nothing, when other threads allocate hard, as the tests
/// running beside it do; so the code is run more than once and the least count is taken. An allocation the code
/// makes itself comes back every time.
/// </summary>
internal static class ThreadAllocations
{
    public static long Least(Action code, int rounds = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < rounds && least != 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            code();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
