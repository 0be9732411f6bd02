/*
 * Checks the life cycle a ProcessManager gives its processes: launch, update, end and the start of
 * attached follow-ups. The JournalProcess instances of a test write their calls into one list, so
 * a single comparison proves both which calls were made and in what order across processes. The
 * tests drive the manager by hand, except the theory near the end, where World.Step drives it
 * through a ProcessRythmer. StateProbe and TimedProcess record what the journal cannot show: the
 * state seen inside OnBegin, and the sum of the time steps.
 */
using Corvane.Core.Runtime.Processes;
using Plicata.Engine;
using Plicata.Engine.Backend;

namespace Corvane.Tests.Core;

/// <summary>A process that writes each of its calls to a shared journal and ends when told.</summary>
public sealed class JournalProcess(string name, List<string> journal) : Process
{
    /// <summary>
    /// Null means the process never ends by itself; otherwise this state is assigned once enough
    /// updates have run.
    /// </summary>
    public ProcessState? endWith;
    /// <summary>
    /// With 1 the first Update already ends the process; 3 would let two updates pass and end it in
    /// the third.
    /// </summary>
    public int endAfterUpdates = 1;
    public Action? onUpdate;
    public int updates;

    public override void Update(float dt)
    {
        updates++;
        journal.Add($"{name}.Update");
        // Runs after the count and the journal entry, so a callback sees updates == 1 on the first
        // call and whatever it launches is journaled behind this Update.
        onUpdate?.Invoke();
        if (endWith is { } state && updates >= endAfterUpdates)
        {
            // Only the state changes here. Update never calls OnTerminate, so an End entry shows
            // that the call came from elsewhere.
            State = state;
        }
    }

    public override void OnBegin() => journal.Add($"{name}.Begin");

    public override void OnTerminate() => journal.Add($"{name}.End");
}

public sealed class ProcessTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so journal and manager start out
    /// empty every time.
    /// </summary>
    private readonly List<string> _journal = [];
    private readonly ProcessManager _manager = new();

    private JournalProcess Make(string name) => new(name, _journal);

    [Fact]
    public void A_terminated_process_ends_notifies_leaves_and_launches_its_follow_ups_in_the_same_update()
    {
        var first = Make("A");
        first.endWith = ProcessState.TERMINATED;
        first.TerminateCallback = () => _journal.Add("A.notice");
        var next1 = Make("B");
        var next2 = Make("C");
        first.Attached.AddRange([next1, next2]);
        _manager.LaunchProcess(first);

        _manager.UpdateProcesses(0.1f);

        // The follow-ups begin only after A's End and its notice, and they have no Update entry
        // yet: their first one belongs to the next pass.
        Assert.Equal(["A.Begin", "A.Update", "A.End", "A.notice", "B.Begin", "C.Begin"], _journal);
        Assert.Equal([next1, next2], _manager.Processes);
        Assert.Equal(ProcessState.STARTED, next1.State);
        Assert.Equal(0, next1.updates);

        _journal.Clear();
        _manager.UpdateProcesses(0.1f);
        Assert.Equal(["B.Update", "C.Update"], _journal);
    }

    [Fact]
    public void A_cancelled_process_is_only_dropped_at_the_end_of_the_update()
    {
        var doomed = Make("A");
        doomed.endWith = ProcessState.CANCELLED;
        doomed.TerminateCallback = () => _journal.Add("A.notice");
        doomed.Attached.Add(Make("B"));
        var other = Make("Z");
        _manager.LaunchProcess(doomed);
        _manager.LaunchProcess(other);

        _manager.UpdateProcesses(0.1f);

        // Cancelling skips the whole ending: no End, no notice and no B.Begin. Z, launched behind
        // A, still gets its update in this pass.
        Assert.Equal(["A.Begin", "Z.Begin", "A.Update", "Z.Update"], _journal);
        Assert.Equal([other], _manager.Processes);
    }

    [Fact]
    public void A_process_launched_during_the_walk_is_updated_in_the_same_pass()
    {
        var spawner = Make("A");
        var late = Make("L");
        spawner.onUpdate = () =>
        {
            // Launches the second process on the first update only; a later pass would otherwise
            // launch the same object again.
            if (spawner.updates == 1)
            {
                _manager.LaunchProcess(late);
            }
        };
        _manager.LaunchProcess(spawner);

        _manager.UpdateProcesses(0.1f);

        Assert.Equal(["A.Begin", "A.Update", "L.Begin", "L.Update"], _journal);
    }

    [Fact]
    public void Terminating_a_process_that_did_not_end_itself_keeps_it_running_but_starts_its_follow_ups()
    {
        var running = Make("A");
        running.Attached.Add(Make("B"));
        _manager.LaunchProcess(running);

        // endWith is unset, so the process never gave itself an ending state. The call still runs
        // OnTerminate and launches B, yet the list update below keeps A in first place.
        _manager.TerminateProcess(running);
        _manager.UpdateProcessList();

        Assert.Equal(["A.Begin", "A.End", "B.Begin"], _journal);
        Assert.Equal(2, _manager.Processes.Count);
        Assert.Same(running, _manager.Processes[0]);
    }

    [Fact]
    public void A_new_process_is_created_with_no_follow_ups_and_start_marks_it_started_before_its_begin_call()
    {
        var probe = new StateProbe();
        Assert.Equal(ProcessState.CREATED, probe.State);
        Assert.Empty(probe.Attached);
        // No callback has been set, so this passes only if a missing one is tolerated.
        probe.InvokeTerminateCallback();

        probe.Start();

        Assert.Equal(ProcessState.STARTED, probe.stateAtBegin);
    }

    private sealed class StateProbe : Process
    {
        public ProcessState? stateAtBegin;

        public override void Update(float dt)
        {
        }

        public override void OnBegin() => stateAtBegin = State;

        public override void OnTerminate()
        {
        }
    }

    [Theory]
    [InlineData(true, 1f, 3)]
    [InlineData(true, 0.5f, 3)]
    [InlineData(false, 1f, 0)]
    public void The_rythmer_drives_its_scheduler_with_the_scaled_frame_time(bool useEngineTime, float timeScale, int expectedUpdates)
    {
        var world = new World(new HeadlessBackend()) { TimeScale = timeScale };
        var rythmer = world.CreateObject<ProcessRythmer>("Processes");
        rythmer.useEngineTime = useEngineTime;
        var total = 0f;
        var process = new TimedProcess(dt => total += dt);
        rythmer.ProcessManager.LaunchProcess(process);

        // Three frames of 0.1 at scale 0.5 must give three updates and a total of 3 * 0.1 * 0.5 =
        // 0.15. With useEngineTime off, the same frames must give no update and a total of 0.
        for (var i = 0; i < 3; i++)
        {
            world.Step(0.1f);
        }

        Assert.Equal(expectedUpdates, process.updates);
        Assert.Equal(expectedUpdates * 0.1f * timeScale, total, 4);
    }

    private sealed class TimedProcess(Action<float> onUpdate) : Process
    {
        public int updates;

        public override void Update(float dt)
        {
            updates++;
            onUpdate(dt);
        }

        public override void OnBegin()
        {
        }

        public override void OnTerminate()
        {
        }
    }
}
