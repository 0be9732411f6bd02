/// <summary>One change to a draft, as the history keeps it: what it is called and the draft before and after it.</summary>
public sealed record EditCommand(string Name, LevelDraft Before, LevelDraft After);

/// <summary>
/// The editor's edit history: every change to the draft is one command that can be undone and redone. A command
/// keeps copies of the draft from before and after it, so undoing puts back exactly what was there whatever the
/// change touched. A drag is one command from press to release (<see cref="Begin"/> … <see cref="Commit"/>).
/// A new change after an undo drops the commands that were undone.
/// </summary>
public sealed class EditHistory
{
    private readonly List<EditCommand> done = [];
    private readonly List<EditCommand> undone = [];
    private (string Name, LevelDraft Before)? open;

    public EditHistory(LevelDraft draft) => Draft = draft;

    /// <summary>The draft the commands change; the same object for the history's life.</summary>
    public LevelDraft Draft { get; }

    public bool CanUndo => done.Count > 0 && open == null;

    public bool CanRedo => undone.Count > 0 && open == null;

    public IReadOnlyList<EditCommand> Done => done;

    /// <summary>Counts every change, undo and redo, so a view can tell that the draft moved.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Runs <paramref name="change"/> on the draft as one command. A change that returns false (it found nothing to
    /// do) leaves the draft and the history as they were.
    /// </summary>
    public bool Do(string name, Func<LevelDraft, bool> change)
    {
        if (open != null)
        {
            Commit();
        }
        var before = Draft.Clone();
        if (!change(Draft))
        {
            Draft.CopyFrom(before);
            return false;
        }
        Push(new EditCommand(name, before, Draft.Clone()));
        return true;
    }

    /// <summary>Opens a command whose change happens over several calls (a drag); <see cref="Commit"/> closes it.</summary>
    public void Begin(string name)
    {
        if (open != null)
        {
            Commit();
        }
        open = (name, Draft.Clone());
    }

    /// <summary>Closes the open command; one that changed nothing is dropped. True when a command was kept.</summary>
    public bool Commit()
    {
        if (open is not { } o)
        {
            return false;
        }
        open = null;
        if (Same(o.Before, Draft))
        {
            return false;
        }
        Push(new EditCommand(o.Name, o.Before, Draft.Clone()));
        return true;
    }

    /// <summary>Takes back the last command; its name, or null when there was none.</summary>
    public string? Undo() => Move(done, undone, static c => c.Before);

    /// <summary>Does again the last command taken back; its name, or null when there was none.</summary>
    public string? Redo() => Move(undone, done, static c => c.After);

    // Moves the last command of one list to the other and puts back the draft it names.
    private string? Move(List<EditCommand> from, List<EditCommand> to, Func<EditCommand, LevelDraft> state)
    {
        Commit();
        if (from.Count == 0)
        {
            return null;
        }
        var command = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(command);
        Draft.CopyFrom(state(command));
        Version++;
        return command.Name;
    }

    /// <summary>Notes a change made inside an open command (a drag step), so a view refreshes.</summary>
    public void Touch() => Version++;

    private void Push(EditCommand command)
    {
        done.Add(command);
        undone.Clear();
        Version++;
    }

    /// <summary>True when the two drafts would write the same file.</summary>
    public static bool Same(LevelDraft a, LevelDraft b) =>
        a.Name == b.Name && a.Picture == b.Picture && a.Front == b.Front && a.PictureSize == b.PictureSize
        && a.FieldOfView == b.FieldOfView && a.Center.SequenceEqual(b.Center)
        && a.Plates.Count == b.Plates.Count && a.Attachments.Count == b.Attachments.Count
        && a.Plates.Zip(b.Plates).All(static p => p.First.Direction == p.Second.Direction && p.First.Index == p.Second.Index
            && p.First.Outline.SequenceEqual(p.Second.Outline) && p.First.PlatesCheckEnable.SequenceEqual(p.Second.PlatesCheckEnable)
            && p.First.OtherPlates.SequenceEqual(p.Second.OtherPlates))
        && a.Attachments.Zip(b.Attachments).All(static p => p.First.Color == p.Second.Color
            && p.First.Outline.SequenceEqual(p.Second.Outline) && p.First.Plates.SequenceEqual(p.Second.Plates));
}
