namespace Corvane.Core.Runtime.Processes;

/// <summary>
/// A cooperative task run by a <see cref="ProcessManager"/>: begun once, updated every frame, and ended by setting
/// its own <see cref="State"/> to <see cref="ProcessState.TERMINATED"/> (its end call, its subscribers and then
/// its <see cref="Attached"/> follow-ups run) or <see cref="ProcessState.CANCELLED"/> (it is only dropped).
/// </summary>
public abstract class Process
{
    public delegate void OnTerminateCallback();

    /// <summary>Told when the process terminates, after its own end call.</summary>
    public OnTerminateCallback? TerminateCallback;

    public ProcessState State = ProcessState.CREATED;

    /// <summary>Processes launched, in order, when this one terminates.</summary>
    public List<Process> Attached { get; } = [];

    public abstract void Update(float dt);

    public abstract void OnBegin();

    public abstract void OnTerminate();

    public void Start()
    {
        State = ProcessState.STARTED;
        OnBegin();
    }

    public void InvokeTerminateCallback() => TerminateCallback?.Invoke();
}
