namespace Corvane.Core.Runtime.Processes;

/// <summary>
/// Runs processes one update per call. A process that ends during an update leaves the list at the end of that
/// same update, and the follow-ups of a terminated one are launched right after the removals, so their first
/// update comes with the next call.
/// </summary>
public class ProcessManager
{
    private readonly List<Process> processes = new(100);
    private readonly List<Process> toRemove = new(20);
    private readonly List<Process> toStart = new(20);

    /// <summary>The running processes, in launch order.</summary>
    public IReadOnlyList<Process> Processes => processes;

    public void LaunchProcess(Process process)
    {
        processes.Add(process);
        process.State = ProcessState.STARTED;
        process.OnBegin();
    }

    /// <summary>Updates every running process by <paramref name="dt"/> seconds, then applies removals and launches.</summary>
    public void UpdateProcesses(float dt)
    {
        // By index over the live list: a process launched during the walk is updated in this same pass.
        for (var i = 0; i < processes.Count; i++)
        {
            var p = processes[i];
            p.Update(dt);
            switch (p.State)
            {
                case ProcessState.CANCELLED:
                    CancelProcess(p);
                    break;
                case ProcessState.TERMINATED:
                    TerminateProcess(p);
                    break;
            }
        }
        UpdateProcessList();
    }

    /// <summary>Ends a process: its end call and subscribers now; its removal and follow-ups at the next list update.</summary>
    public void TerminateProcess(Process process)
    {
        process.OnTerminate();
        process.InvokeTerminateCallback();
        if (process.State == ProcessState.TERMINATED)
        {
            toRemove.Add(process);
        }
        foreach (var next in process.Attached)
        {
            toStart.Add(next);
        }
    }

    /// <summary>Drops a process at the next list update, with no end call, notice or follow-ups.</summary>
    public void CancelProcess(Process process) => toRemove.Add(process);

    public void UpdateProcessList()
    {
        foreach (var p in toRemove)
        {
            processes.Remove(p);
        }
        toRemove.Clear();
        foreach (var p in toStart)
        {
            LaunchProcess(p);
        }
        toStart.Clear();
    }
}
