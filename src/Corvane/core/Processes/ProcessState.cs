namespace Corvane.Core.Runtime.Processes;

/// <summary>Where a process is in its life: made, running, ended normally or dropped.</summary>
public enum ProcessState
{
    CREATED = 0,
    STARTED = 1,
    TERMINATED = 2,
    CANCELLED = 3,
}
