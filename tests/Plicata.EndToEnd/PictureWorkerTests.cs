using System.Globalization;
using Plicata.Engine.Raylib;

namespace Plicata.EndToEnd;

/// <summary>The threads that prepare pictures ahead of their first draw, checked without a window.</summary>
public sealed class PictureWorkerTests
{
    [Fact]
    public async Task The_picture_workers_run_below_the_threads_that_draw_the_frame()
    {
        using var svg = new SkiaSvgRasterizer();
        using var preparer = new TexturePreparer(svg, 2);
        var seen = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);

        preparer.Post(() => seen.SetResult(CurrentThreadNice()));

        var workerNice = await seen.Task.WaitAsync(TimeSpan.FromSeconds(30));
        // A thread the window starts (GL's own among them) runs at its creator's value, as this test's thread does.
        Assert.Equal(Math.Min(19, CurrentThreadNice() + BackgroundPriority.NiceAbove), workerNice);
    }

    // The nice value the kernel gives the calling thread: the 19th field of its stat line, the 17th after the name.
    private static int CurrentThreadNice()
    {
        var stat = File.ReadAllText("/proc/thread-self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[16], CultureInfo.InvariantCulture);
    }
}
