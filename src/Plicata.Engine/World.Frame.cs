using Plicata.Engine.Scene;
using Plicata.Engine.Time;

namespace Plicata.Engine;

public sealed partial class World
{
    private bool _quitSent;
    private readonly List<Action> _inputStages = [];

    /// <summary>
    /// Hooks run in the input step, after the backend's pointer events are read (the event system delivers clicks
    /// here), in the order they were added.
    /// </summary>
    public void AddInputStage(Action stage) => _inputStages.Add(stage);

    public void RemoveInputStage(Action stage) => _inputStages.Remove(stage);

    /// <summary>
    /// Runs one frame: time; input; starts then updates; routines; tweens; late updates and removals; drawing;
    /// end-of-frame routines and removals. <paramref name="realElapsedSeconds"/> is the wall time since the last frame.
    /// </summary>
    public void Step(float realElapsedSeconds)
    {
        var outer = Enter();
        try
        {
            RunFrame(realElapsedSeconds);
        }
        finally
        {
            Leave(outer);
        }
    }

    private void RunFrame(float realElapsedSeconds)
    {
        // 1. Time.
        _time = _time.Advance(realElapsedSeconds, TimeScale);

        // 2. Input.
        Backend.PollInput(Input, _time);
        for (var i = 0; i < _inputStages.Count; i++)
        {
            _inputStages[i]();
        }

        // 3. Starts, then updates.
        MergePendingAdds();
        RunStarts();
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c._started && !c._destroyed && !c.sceneObject._destroyScheduled && c.isActiveAndEnabled)
            {
                Guard(c, static x => x.Update());
            }
        }

        // 4. Routines (and background scene loads, so a routine waiting on one sees it finish this frame).
        AdvanceSceneLoads();
        Routines.ResumeFrame();

        // 5. Tweens and delayed calls.
        Tweens.Update(_time);

        // 6. Late updates, then removals.
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c._started && !c._destroyed && !c.sceneObject._destroyScheduled && c.isActiveAndEnabled)
            {
                Guard(c, static x => x.LateUpdate());
            }
        }
        ApplyPendingDestroys();

        // 7. Draw.
        Backend.Render(this);

        // 8. End of frame.
        Routines.ResumeEndOfFrame();
        ApplyPendingDestroys();
    }

    /// <summary>Runs frames until the backend's window closes or <see cref="Quit"/> is called, then sends the quit notice.</summary>
    public void Run(int maxFrames = int.MaxValue)
    {
        var frames = 0;
        while (frames < maxFrames && !QuitRequested && !Backend.CloseRequested)
        {
            var elapsed = Backend.WaitForNextFrame();
            Step(elapsed);
            frames++;
        }
        SendQuit();
    }

    /// <summary>Sends the window-focus notice to every live component.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        foreach (var c in LiveComponents())
        {
            Guard(c, x => x.OnApplicationFocus(hasFocus));
        }
    }

    /// <summary>Sends the quit notice once; further calls do nothing.</summary>
    public void SendQuit()
    {
        if (_quitSent)
        {
            return;
        }
        _quitSent = true;
        foreach (var c in LiveComponents())
        {
            Guard(c, static x => x.OnApplicationQuit());
        }
    }

    private List<Component> LiveComponents()
    {
        MergePendingAdds();
        var list = new List<Component>();
        foreach (var c in _components)
        {
            if (!c._destroyed && c.isActiveAndEnabled)
            {
                list.Add(c);
            }
        }
        return list;
    }
}
