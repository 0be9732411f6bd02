/*
 * Exercises PreferenceStore against real files in a temporary folder: loading, saving at once or
 * in the background, and what happens to files it cannot use. Most tests plant or save a file at
 * StorePath, build a store with Open, which loads during construction, and then open another store
 * on the same folder to see what really reached the disk. The clock is fixed, so the name given to
 * a file moved aside is known beforehand as AsidePath. A log capture has to start before the step
 * whose messages are checked. The BeforeRename hook and the file-opening delegate let a test block
 * or fail the store at a chosen point.
 */
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Storage;

namespace Plicata.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The store's clock in these tests. AsidePath spells out the same moment in its suffix, so
    /// changing one means changing the other.
    /// </summary>
    private static readonly DateTime _stampUtc = new(2026, 12, 23, 8, 30, 0, DateTimeKind.Utc);
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every run
    /// starts with its own folder and sees no files from another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A test that writes here before calling Open decides what the store will load.
    /// </summary>
    private string StorePath => _folder.File(PreferenceStore.DefaultFileName);

    /// <summary>
    /// The name used by the first file moved aside at the fixed time. Later ones in the same second
    /// get "-2", "-3" and so on after it.
    /// </summary>
    private string AsidePath => StorePath + ".unreadable-20261223-083000";

    /// <summary>
    /// Loading happens in the constructor, so files must be in place before this call. Each call
    /// gives an independent store that knows only what is on disk, which is how tests tell saved
    /// values from values held in memory.
    /// </summary>
    private PreferenceStore Open() => new(_folder.Path, () => _stampUtc);

    /// <summary>
    /// A type of its own, because Assert.Throws matches the exact type: a real I/O failure inside
    /// the store cannot be mistaken for the simulated one.
    /// </summary>
    private sealed class SimulatedCrash : Exception
    {
    }

    [Fact]
    public void Missing_keys_read_as_empty_text_and_deleted_keys_are_gone()
    {
        var store = new PreferenceStore();

        Assert.Equal("", store.GetString("Profile"));
        Assert.False(store.HasKey("Profile"));
        Assert.Equal("fallback", store.GetString("Profile", "fallback"));

        store.SetString("Profile", "x");
        Assert.True(store.HasKey("Profile"));
        Assert.Equal("x", store.GetString("Profile"));

        store.DeleteKey("Profile");
        Assert.False(store.HasKey("Profile"));
        Assert.Equal("", store.GetString("Profile"));
    }

    [Fact]
    public void A_null_value_is_kept_as_empty_text_and_delete_all_empties_the_file_at_the_next_save()
    {
        var store = Open();
        store.SetString("Profile", null);
        store.SetString("Other", "x");

        // The fallback is only for absent keys. The key set to null is present, so it reads as
        // empty text even when a fallback is offered.
        Assert.True(store.HasKey("Profile"));
        Assert.Equal("", store.GetString("Profile", "fallback"));

        store.DeleteAll();
        Assert.False(store.HasKey("Profile"));
        Assert.False(store.HasKey("Other"));
        // Saving an empty store still writes a file, an empty JSON object, instead of skipping the
        // write.
        Assert.True(store.Save());
        Assert.Equal("{}", File.ReadAllText(StorePath));
    }

    [Fact]
    public void Saved_values_load_in_a_new_store()
    {
        // Quotes, a backslash, a line break, a tab, letters outside ASCII and a control character
        // all need care in JSON, and the first part looks like JSON itself. It must come back as
        // the same text, not as a nested object.
        var awkward = "{\"LevelInfo\":{\"Type\":0}} \" \\ \n\t é ✓ \u0001";
        var store = Open();
        store.SetString("Profile", awkward);
        store.SetString("Empty", "");
        store.SetString("Gone", "soon");
        store.DeleteKey("Gone");

        Assert.True(store.Save());
        var reloaded = Open();

        Assert.Equal(awkward, reloaded.GetString("Profile"));
        Assert.True(reloaded.HasKey("Empty"));
        Assert.False(reloaded.HasKey("Gone"));
        // A finished save renames the temporary file into place, so none is left behind.
        Assert.False(File.Exists(reloaded.TempPath));
    }

    [Fact]
    public void Values_set_but_not_saved_do_not_reach_the_file()
    {
        var store = Open();
        store.SetString("Profile", "saved");
        store.Save();
        store.SetString("Profile", "unsaved");

        Assert.Equal("saved", Open().GetString("Profile"));
    }

    [Fact]
    public void A_save_in_the_background_returns_before_the_disk_and_reaches_the_file_once_flushed()
    {
        var store = Open();
        store.SetString("Profile", "old");
        store.Save();
        using var release = new ManualResetEventSlim();
        // The hook runs when the temporary file is written but not yet renamed, so waiting here
        // holds the save just short of replacing the old file. The time limit keeps a failing test
        // from hanging.
        store.BeforeRename = _ => release.Wait(TimeSpan.FromSeconds(10));
        store.SetString("Profile", "new");

        store.SaveInBackground();

        // This shows that the call above did not wait for the disk. Had it done the whole save
        // itself, it would have sat in the hook for ten seconds, then renamed, and "new" would be
        // read here.
        Assert.Equal("old", Open().GetString("Profile"));
        release.Set();
        // Setting the event only lets the background save go on. Flush waits until it is done;
        // without it the next read could come before the rename.
        store.Flush();
        Assert.Equal("new", Open().GetString("Profile"));
    }

    [Fact]
    public async Task Saves_in_the_background_and_at_once_never_leave_an_older_state_over_a_newer_one()
    {
        var store = Open();
        using var release = new ManualResetEventSlim();
        // The event stays set once it is set, so the first save to arrive is held and later ones
        // pass straight through after the release.
        store.BeforeRename = _ => release.Wait(TimeSpan.FromSeconds(10));
        store.SetString("Profile", "1");
        store.SaveInBackground();
        store.SetString("Profile", "2");
        store.SaveInBackground();
        store.SetString("Profile", "3");
        // A save at once (the window closing) while the first is still at the disk and the second waits behind it.
        var atOnce = Task.Run(store.Save);

        // States 1 and 2 were handed to the background and state 3 is being saved directly.
        // Whatever order they reach the disk in, the file must end up holding 3.
        release.Set();
        // The limit turns a deadlock between the direct save and the background one into a
        // failure.
        Assert.True(await atOnce.WaitAsync(TimeSpan.FromSeconds(10)));
        // Draining the background work before reading gives a late write of state 1 or 2 the
        // chance to show itself.
        store.Flush();

        Assert.Equal("3", Open().GetString("Profile"));
        Assert.False(File.Exists(store.TempPath));
    }

    [Fact]
    public void A_store_that_shrinks_between_saves_writes_only_what_it_holds_and_saving_again_reuses_its_buffers()
    {
        var store = Open();
        // Two thousand values of 40 characters each make a file of well over 80,000 bytes, large
        // enough for a per-save copy of the content to stand out in the measurement below.
        for (var i = 0; i < 2000; i++)
        {
            store.SetString($"Results.{i}", "{\"Folds\":3,\"WrongOrders\":0,\"Hint\":false}");
        }
        store.SaveInBackground();
        store.Flush();
        // Read only after Flush, when the background save has put the file in place.
        var bigFile = new FileInfo(StorePath).Length;
        store.DeleteAll();
        store.SetString("Profile", "small");

        store.SaveInBackground();
        store.Flush();
        // The whole text is compared because a reused buffer still holds the larger content.
        // Writing the buffer's full size, not just the part in use, would leave old bytes after
        // the closing brace.
        Assert.Equal("{\"Profile\":\"small\"}", File.ReadAllText(StorePath));

        for (var i = 0; i < 2000; i++)
        {
            store.SetString($"Results.{i}", "{\"Folds\":3,\"WrongOrders\":0,\"Hint\":false}");
        }
        // This save is left out of the measurement, so that any buffers it has to grow are not
        // counted against the later ones.
        store.Save();
        // The counter covers the current thread alone, which is why the measured saves use Save
        // and not SaveInBackground.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            store.Save();
        }
        var perSave = (GC.GetAllocatedBytesForCurrentThread() - before) / 5;

        var reloaded = Open();
        Assert.Equal(("small", "{\"Folds\":3,\"WrongOrders\":0,\"Hint\":false}"), (reloaded.GetString("Profile"), reloaded.GetString("Results.1999")));
        // A save that built its output afresh would allocate at least the file's size. For a file
        // of 100,000 bytes the average must stay under 10,000.
        Assert.True(perSave < bigFile / 10, $"saving a {bigFile}-byte store allocated {perSave} bytes a save");
    }

    [Fact]
    public void A_save_interrupted_before_the_rename_leaves_the_old_values()
    {
        var store = Open();
        store.SetString("Profile", "old");
        store.Save();
        store.SetString("Profile", "new");
        // Throwing here stands in for the process dying between writing the temporary file and
        // renaming it, the moment when both files exist.
        store.BeforeRename = _ => throw new SimulatedCrash();

        Assert.Throws<SimulatedCrash>(() => store.Save());
        Assert.True(File.Exists(store.TempPath));

        using var capture = Log.Capture();
        // Opening again must take the old file, delete the leftover temporary one and do so
        // without a warning, since nothing the store had finished saving was lost.
        var reloaded = Open();

        Assert.Equal("old", reloaded.GetString("Profile"));
        Assert.False(File.Exists(reloaded.TempPath));
        Assert.Empty(capture.Texts(LogLevel.Warning));
        Assert.True(reloaded.Save());
    }

    [Fact]
    public void A_half_written_temporary_file_from_a_first_save_is_cleaned_up()
    {
        // The first save never got as far as the rename, so there is only a cut-off temporary file
        // and no store file.
        File.WriteAllText(StorePath + ".tmp", "{\"Profile\":\"ha");

        var store = Open();

        Assert.False(store.HasKey("Profile"));
        Assert.False(File.Exists(StorePath + ".tmp"));
        // The leftover is deleted and not promoted to the store file.
        Assert.False(File.Exists(StorePath));
    }

    /// <summary>
    /// Each row fails for its own reason: not JSON, cut off, a root that is an array or a string,
    /// no bytes, raw bytes, half a surrogate pair, and too long. The last is 14 bytes over
    /// MaxFileBytes, because the braces, key and quotes come on top of the letters.
    /// </summary>
    public static TheoryData<byte[]> UnreadableContents => new()
    {
        System.Text.Encoding.UTF8.GetBytes("not json"),
        System.Text.Encoding.UTF8.GetBytes("{\"Profile\":\"ha"),
        System.Text.Encoding.UTF8.GetBytes("[\"Profile\"]"),
        System.Text.Encoding.UTF8.GetBytes("\"Profile\""),
        Array.Empty<byte>(),
        new byte[] { 0x00, 0xFF, 0xFE, 0x7B, 0x80, 0x01, 0xC3 },
        // Valid JSON whose string is half of a surrogate pair: no text can hold it.
        System.Text.Encoding.UTF8.GetBytes("{\"Profile\":\"\\ud800\"}"),
        System.Text.Encoding.UTF8.GetBytes("{\"Profile\":\"" + new string('a', PreferenceStore.MaxFileBytes) + "\"}"),
    };

    [Theory]
    [MemberData(nameof(UnreadableContents))]
    public void An_unreadable_file_is_kept_aside_with_a_warning_and_the_store_starts_empty(byte[] contents)
    {
        File.WriteAllBytes(StorePath, contents);
        using var capture = Log.Capture();

        var store = Open();

        Assert.Equal("", store.GetString("Profile"));
        // The file is moved and not copied, which frees the path for the next save.
        Assert.False(File.Exists(StorePath));
        Assert.Equal(contents, File.ReadAllBytes(AsidePath));
        var warning = Assert.Single(capture.Texts(LogLevel.Warning));
        Assert.Contains(AsidePath, warning);

        // With the bad file out of the way the store works normally: saving is allowed and leaves
        // the kept copy untouched.
        store.SetString("Profile", "fresh");
        Assert.True(store.Save());
        Assert.Equal("fresh", Open().GetString("Profile"));
        Assert.Equal(contents, File.ReadAllBytes(AsidePath));
    }

    /// <summary>
    /// The rows cover a boolean, a number, a null, an array and an object. In the last one
    /// "ads.fill" appears twice, first as a string and then as false; the later entry counts, so
    /// the key ends up absent and reads as empty text.
    /// </summary>
    [Theory]
    [InlineData("{\"ads.fake\":true,\"Profile\":\"kept\",\"ads.fill\":\"never\"}", "ads.fake")]
    [InlineData("{\"Profile\":\"kept\",\"ads.fill\":\"never\",\"ads.seed\":12}", "ads.seed")]
    [InlineData("{\"ads.initDelay\":null,\"Profile\":\"kept\",\"ads.fill\":\"never\"}", "ads.initDelay")]
    [InlineData("{\"Profile\":\"kept\",\"ads.fill\":\"never\",\"ads.loadDelay\":[1,2]}", "ads.loadDelay")]
    [InlineData("{\"Profile\":\"kept\",\"x\":{\"a\":\"b\"},\"ads.fill\":\"never\"}", "x")]
    [InlineData("{\"Profile\":\"kept\",\"ads.fill\":\"never\",\"ads.fill\":false}", "ads.fill")]
    public void A_value_that_is_not_a_string_is_dropped_with_one_warning_naming_it_and_the_rest_is_kept(string contents, string key)
    {
        File.WriteAllText(StorePath, contents);
        using var capture = Log.Capture();

        var store = Open();

        // Dropping a value is not a failed load. LoadError stays null and the store may still
        // save.
        Assert.Null(store.LoadError);
        Assert.Equal("kept", store.GetString("Profile"));
        Assert.Equal(key == "ads.fill" ? "" : "never", store.GetString("ads.fill"));
        Assert.False(store.HasKey(key));
        var warning = Assert.Single(capture.Texts(LogLevel.Warning));
        Assert.Contains($"\"{key}\"", warning);
        // The file as it was stays on disk beside the store, whatever the next save writes.
        Assert.Equal(contents, File.ReadAllText(AsidePath));
        Assert.Contains(AsidePath, warning);
        // This save rewrites the file without the dropped value, so from here on the copy at
        // AsidePath is what still holds it.
        Assert.True(store.Save());
        Assert.Equal("kept", Open().GetString("Profile"));
        Assert.Equal(contents, File.ReadAllText(AsidePath));
    }

    [Fact]
    public void Only_so_much_of_a_file_is_read_and_a_longer_one_is_kept_aside()
    {
        // A real file is needed for the store to move aside, although its content is never used:
        // the delegate below supplies the endless stream in its place.
        File.WriteAllText(StorePath, "{}");
        var endless = new EndlessStream();

        var store = new PreferenceStore(_folder.Path, () => _stampUtc, _ => endless);

        // One byte past the limit must be read to learn that a file is too long, hence the lower
        // bound. The upper one leaves 64 KiB for reading in blocks.
        Assert.InRange(endless.BytesRead, PreferenceStore.MaxFileBytes + 1, PreferenceStore.MaxFileBytes + 64 * 1024);
        Assert.Null(store.LoadError);
        Assert.False(File.Exists(StorePath));
        Assert.Equal("{}", File.ReadAllText(AsidePath));
    }

    public static TheoryData<string> ReadFailures => new() { "denied", "i/o" };

    /// <summary>
    /// A file that could not be read may be perfectly good, so unlike one with bad content it is
    /// neither moved nor replaced. Both exception types are tried because
    /// UnauthorizedAccessException does not derive from IOException, and a handler for one would
    /// miss the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadFailures))]
    public void A_file_that_cannot_be_read_is_left_as_it_is_and_never_saved_over(string failure)
    {
        const string contents = "{\"Profile\":\"level 194\"}";
        File.WriteAllText(StorePath, contents);
        using var capture = Log.Capture();

        var store = new PreferenceStore(_folder.Path, () => _stampUtc, path => failure == "denied"
            ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : throw new IOException("Input/output error"));

        AssertRefused(store, capture, contents);
    }

    [Fact]
    public void A_file_the_user_may_not_read_is_left_as_it_is()
    {
        // Root reads through permission bits, so this only shows something for an ordinary user; the failure
        // itself is covered above at the file-open seam.
        if (OperatingSystem.IsWindows() || Environment.UserName == "root")
        {
            return;
        }
        const string contents = "{\"Profile\":\"level 194\"}";
        File.WriteAllText(StorePath, contents);
        File.SetUnixFileMode(StorePath, UnixFileMode.None);
        using var capture = Log.Capture();

        var store = Open();

        // The permissions come back first because AssertRefused reads the file itself. The save it
        // tries must therefore be refused on account of the failed load, as the file is readable
        // again by then.
        File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        AssertRefused(store, capture, contents);
    }

    /// <summary>
    /// The named pipe and the device are made only on Linux; a folder can stand in the file's place
    /// on any system.
    /// </summary>
    public static TheoryData<string> NotRegularFiles => OperatingSystem.IsLinux() ? new() { "fifo", "folder", "device" } : new() { "folder" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task Anything_but_a_regular_file_is_refused_without_waiting_on_it(string kind)
    {
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", StorePath)!)
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "folder":
                Directory.CreateDirectory(StorePath);
                break;
            default:
                // A link to a device that never runs out: reading it to the end would not finish.
                File.CreateSymbolicLink(StorePath, "/dev/zero");
                break;
        }
        using var capture = Log.Capture();

        // Opening a named pipe for reading normally blocks until someone opens it for writing.
        // Running Open as a task with a time limit makes that a failure instead of a hang.
        var opening = Task.Run(Open);

        var store = await opening.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.NotNull(store.LoadError);
        Assert.Contains("not a regular file", store.LoadError);
        Assert.Contains(StorePath, Assert.Single(capture.Texts(LogLevel.Error)));
        store.SetString("Profile", "fresh");
        Assert.False(store.Save());
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.unreadable-*"));
        // Whatever stood at the path must still be there as the same kind of thing after the
        // refused save.
        Assert.Equal(kind == "folder", Directory.Exists(StorePath));
        Assert.Equal(kind != "folder", File.Exists(StorePath));
    }

    /// <summary>
    /// Expects a store opened while the capture was running, and a file that can be read again by
    /// now. The single error is checked before Save is tried, so that only the message from loading
    /// is counted.
    /// </summary>
    private void AssertRefused(PreferenceStore store, LogCapture capture, string contents)
    {
        Assert.NotNull(store.LoadError);
        Assert.Contains(StorePath, store.LoadError);
        Assert.Contains(StorePath, Assert.Single(capture.Texts(LogLevel.Error)));
        Assert.Empty(capture.Texts(LogLevel.Warning));
        Assert.Equal("", store.GetString("Profile"));
        store.SetString("Profile", "level 1");
        Assert.False(store.Save());
        Assert.Equal(contents, File.ReadAllText(StorePath));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.unreadable-*"));
    }

    /// <summary>A stream of zeros with no end, as a device would give; counts what was taken from it.</summary>
    private sealed class EndlessStream : Stream
    {
        /// <summary>
        /// Grows by the size of each request, so a reader asking for large blocks is charged for
        /// the whole block.
        /// </summary>
        public long BytesRead { get; private set; }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        /// <summary>
        /// With no length and no seeking, a reader can find out the size only by reading.
        /// </summary>
        public override long Length => throw new NotSupportedException();

        public override long Position { get => BytesRead; set => throw new NotSupportedException(); }

        /// <summary>
        /// Fills every request completely and so never returns 0 for a non-empty one, which is how
        /// a stream signals its end. A loop without its own limit would run forever.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            Array.Clear(buffer, offset, count);
            BytesRead += count;
            return count;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_does_not_replace_the_first_one_kept()
    {
        File.WriteAllText(StorePath, "first");
        // The store itself is not needed; constructing it is what moves the file.
        Open();
        File.WriteAllText(StorePath, "second");

        Open();

        Assert.Equal("first", File.ReadAllText(AsidePath));
        // All three files get the same time stamp from the fixed clock, so only the number at the
        // end keeps them apart. The earlier copies are checked again after the third.
        Assert.Equal("second", File.ReadAllText(AsidePath + "-2"));

        File.WriteAllText(StorePath, "third");
        Open();

        Assert.Equal("first", File.ReadAllText(AsidePath));
        Assert.Equal("second", File.ReadAllText(AsidePath + "-2"));
        Assert.Equal("third", File.ReadAllText(AsidePath + "-3"));
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_aside_is_never_overwritten()
    {
        File.WriteAllText(StorePath, "not json, but maybe the only copy");
        // A folder stands where the file would be kept aside, so the move fails.
        Directory.CreateDirectory(AsidePath);
        using var capture = Log.Capture();

        var store = Open();
        store.SetString("Profile", "new");
        var saved = store.Save();

        // Saving would destroy the one copy left at StorePath, so it is refused while the values
        // in memory go on working.
        Assert.False(saved);
        Assert.Equal("not json, but maybe the only copy", File.ReadAllText(StorePath));
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Equal("new", store.GetString("Profile"));
        // Two messages are expected from two steps: the failed move while loading, and the refused
        // save.
        var errors = capture.Texts(LogLevel.Error).ToList();
        Assert.Contains(errors, e => e.Contains("could not be moved aside", StringComparison.Ordinal) && e.Contains(StorePath, StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Preferences not saved", StringComparison.Ordinal) && e.Contains(StorePath, StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_whose_temporary_file_cannot_be_written_keeps_the_old_file_and_says_so()
    {
        File.WriteAllText(StorePath, "{\"Profile\":\"old\"}");
        var store = Open();
        // A folder in the temporary file's place: it can be neither written nor removed as a file.
        Directory.CreateDirectory(StorePath + ".tmp");
        store.SetString("Profile", "new");
        // Started after Open, so that messages from the first load are not captured.
        using var capture = Log.Capture();

        var saved = store.Save();

        Assert.False(saved);
        Assert.Equal("old", Open().GetString("Profile"));
        Assert.Contains(capture.Texts(LogLevel.Error), e => e.Contains("Preferences not saved to " + StorePath, StringComparison.Ordinal));
        Assert.Contains(capture.Texts(LogLevel.Warning), w => w.Contains("Cannot remove the temporary preference file " + StorePath + ".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Saved_file_is_readable_by_the_user_alone()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        File.WriteAllText(StorePath, "{}");
        // The old file begins readable by everyone, which shows that a save does not carry its
        // permissions over.
        File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var store = Open();
        store.SetString("Profile", "x");
        // Stays null if the hook is never called, and the last comparison then fails.
        UnixFileMode? tempMode = null;
        store.BeforeRename = temp =>
        {
            if (!OperatingSystem.IsWindows())
            {
                tempMode = File.GetUnixFileMode(temp);
            }
        };

        Assert.True(store.Save());

        var userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(userOnly, File.GetUnixFileMode(StorePath));
        // Checking the temporary file too shows that access is already narrow before the rename,
        // not tightened afterwards.
        Assert.Equal(userOnly, tempMode);
    }

    [Fact]
    public void A_save_that_cannot_write_returns_false_logs_an_error_and_keeps_the_values()
    {
        // An ordinary file stands where the store's folder should be, so the folder cannot be
        // created.
        var blocked = _folder.File("not-a-folder");
        File.WriteAllText(blocked, "");
        var store = new PreferenceStore(blocked);
        store.SetString("Profile", "x");
        using var capture = Log.Capture();

        var saved = store.Save();

        Assert.False(saved);
        Assert.Contains(capture.Texts(LogLevel.Error), t => t.Contains(blocked) && t.Contains("its folder cannot be created", StringComparison.Ordinal));
        Assert.Equal("x", store.GetString("Profile"));
    }

    [Fact]
    public void An_in_memory_store_writes_no_file()
    {
        var store = new PreferenceStore();
        store.SetString("Profile", "x");

        // With no folder there is nothing to write, and Save reports that as success, so callers
        // need no special case.
        Assert.True(store.Save());
        Assert.Null(store.FilePath);
        Assert.Equal("x", store.GetString("Profile"));
    }
}
