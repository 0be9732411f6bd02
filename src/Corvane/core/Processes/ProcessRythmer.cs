using Plicata.Engine.Scene;

namespace Corvane.Core.Runtime.Processes;

/// <summary>Drives a <see cref="ProcessManager"/> from the frame loop with the scaled frame time, unless told another driver will.</summary>
public class ProcessRythmer : Component
{
    public bool useEngineTime = true;

    [NonSerialized] private ProcessManager processManager = new();

    public ProcessManager ProcessManager => processManager;

    protected override void Update()
    {
        if (useEngineTime)
        {
            processManager.UpdateProcesses(Time.DeltaTime);
        }
    }
}
