/*
 * Checks the exclusive claim on a data folder. TryAcquire returns a disposable claim, or null with
 * an error text and a flag that separates a folder in use from other failures. Each test works
 * inside its own TempFolder, which Dispose removes.
 */
using Plicata.Engine.Storage;

namespace Plicata.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_folder_held_by_one_claim_is_refused_to_the_next_until_the_first_is_released()
    {
        using (var first = DataFolderLock.TryAcquire(_folder.Path, out var firstError, out var firstHeld))
        {
            Assert.NotNull(first);
            Assert.Equal("", firstError);
            Assert.False(firstHeld);

            // The first claim is still open in this same process, so the lock must refuse a second
            // holder within one process too.
            var second = DataFolderLock.TryAcquire(_folder.Path, out var error, out var heldElsewhere);

            Assert.Null(second);
            Assert.True(heldElsewhere);
            Assert.Contains("already running", error);
            Assert.Contains(_folder.Path, error);
            Assert.DoesNotContain('\n', error);
        }

        // The lock file stays behind and locks nobody out.
        Assert.True(File.Exists(_folder.File(DataFolderLock.FileName)));
        using var again = DataFolderLock.TryAcquire(_folder.Path, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_folder_that_does_not_exist_cannot_be_claimed_and_is_not_mistaken_for_one_in_use()
    {
        // Only the parent exists: claiming must fail here rather than create the folder.
        var missing = Path.Combine(_folder.Path, "gone");

        var claim = DataFolderLock.TryAcquire(missing, out var error, out var heldElsewhere);

        Assert.Null(claim);
        Assert.False(heldElsewhere);
        Assert.Contains(missing, error);
        Assert.DoesNotContain("already running", error);
    }
}
