namespace Plicata.Game.Tests.Flow;

/// <summary>
/// What the game allocates on the main thread: nothing in steady frames, little in a level swap. The runtime's count
/// for a thread is disturbed by the collections other threads' allocations set off (the count jumps by up to 8 KB
/// with no allocation at all, which three games in a row showed while the other tests ran beside these), so these
/// run on their own, after the parallel tests.
/// </summary>
[Collection(nameof(ProcessHeap))]
public sealed class MainThreadAllocationTests
{
    [Fact]
    public void Steady_frames_on_the_board_allocate_nothing_on_the_main_thread()
    {
        // The runtime's count for a thread can jump by up to one allocation context (8 KB) in a frame that
        // allocates nothing while another thread's allocations set off background collections. This class runs on
        // its own for that; should such a jump come all the same, up to three fresh games are measured and one that
        // allocates nothing passes: an allocation of the game's own comes in every game.
        var games = new List<List<Allocation>>();
        for (var i = 0; i < 3; i++)
        {
            var windows = SteadyFrames();
            Assert.True(windows.All(window => window.Frames.All(f => f.Bytes < AllocationContextBytes)), string.Join("; ", windows));
            if (windows.All(window => window.IsClean))
            {
                return;
            }
            games.Add(windows);
        }
        Assert.Fail("every game allocated: " + string.Join(" | ", games.Select(windows => string.Join("; ", windows))));
    }

    /// <summary>What the runtime hands a thread to allocate from at a time, at most, on this runtime.</summary>
    private const int AllocationContextBytes = 8192;

    // A level waiting for a tap, then a fold turning and coming to rest and the board waiting again.
    private static List<Allocation> SteadyFrames()
    {
        using var game = BootedGame.Boot();
        // Warm-up: the slide-in, the first lines, the lesson's first taps and the SDKs' delayed start.
        game.StepSeconds(6);
        var idle = Allocated(game, 300, "300 frames of a level waiting for a tap");

        var level = GamePlayController.InstanceIn(game.World)!._level!;
        var plate = LevelChecker.IndexOrder(level).First(p => p.IsEnable && !p.IsDone);
        plate.OnClick();
        game.Step();
        Assert.True(plate.IsRotate || game.World.State<BoardState>().IsBusy, "the fold did not start");
        game.StepSeconds(2);
        return [idle, Allocated(game, 300, "300 frames after a fold")];
    }

    [Fact]
    public void A_level_swap_allocates_little_on_the_main_thread()
    {
        using var game = BootedGame.Boot();
        // The first levels bring the lessons, the first ad and the first theme offer; past them a swap is a swap.
        for (var i = 0; i < 4; i++)
        {
            NextLevel(game);
        }
        var swaps = new List<long>();
        for (var i = 0; i < 4; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            NextLevel(game);
            swaps.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // The copy of the level, its lines and its tweens are what a swap makes; the save, the analytics line, the log
        // and the edges' meshes reuse what the swaps before them made (about 80 KB a swap when they did not).
        Assert.All(swaps, bytes => Assert.True(bytes < 44_000, $"swaps allocated {string.Join(", ", swaps)} bytes"));
    }

    private static void NextLevel(BootedGame game)
    {
        game.Complete();
        game.Click(game.NextButton);
        game.StepSeconds(3);
        game.UntilPlayable();
    }

    // The frames of the stretch that allocated on this thread, each with its bytes.
    private static Allocation Allocated(BootedGame game, int frames, string stretch)
    {
        var allocating = new List<(int Frame, long Bytes)>();
        for (var frame = 1; frame <= frames; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0)
            {
                allocating.Add((frame, bytes));
            }
        }
        return new Allocation(stretch, allocating);
    }

    private sealed record Allocation(string Stretch, List<(int Frame, long Bytes)> Frames)
    {
        public bool IsClean => Frames.Count == 0;

        public override string ToString() => IsClean
            ? $"{Stretch} allocated nothing"
            : $"{Stretch} allocated {Frames.Sum(f => f.Bytes)} bytes (" + string.Join(", ", Frames.Take(10).Select(f => $"frame {f.Frame}: {f.Bytes}")) + (Frames.Count > 10 ? ", …" : "") + ")";
    }
}
