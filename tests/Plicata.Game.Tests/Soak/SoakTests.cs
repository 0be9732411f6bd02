using System.Globalization;
using Xunit.Abstractions;

namespace Plicata.Game.Tests.Soak;

// The heap it watches is the whole process's, so nothing else may run beside it.
[Collection(nameof(ProcessHeap))]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int Levels = 2000;
    private const int SettledAfter = 100;

    [Fact]
    [Trait("Category", "Soak")]
    public void Two_thousand_levels_of_autoplay_end_with_no_error_and_the_heap_where_it_settled()
    {
        using var bed = AutoplayBed.Boot();
        long settled = 0;

        var report = bed.Play(new AutoplayOptions { Levels = Levels, Seed = 2024 }, completed =>
        {
            if (completed == SettledAfter)
            {
                settled = Heap();
            }
        });
        var last = Heap();

        output.WriteLine(report.Summary());
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed heap: {settled / 1024.0:0} KiB after {SettledAfter} levels, {last / 1024.0:0} KiB after {report.Completed} ({(last - settled) * 100.0 / settled:+0.0;-0.0}%)"));
        Assert.True(report.Succeeded, string.Join(Environment.NewLine, report.Errors));
        Assert.Equal(Levels, report.Completed);
        Assert.True(report.WrongOrders > 0 && report.Unfolds > 0 && report.Hints > 0 && report.Retries > 0, report.Summary());
        // A leak grows the heap; it may well shrink, as whatever the tests run before this one left behind is freed.
        Assert.True(last <= settled * 1.1, $"the heap grew from {settled} to {last} bytes over the run");
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
