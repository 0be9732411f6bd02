using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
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

    private readonly List<string> _linesWhenDrawn = [];

    /// <summary>
    /// Logs <paramref name="line"/> once the current frame has been drawn, so a line saying something is on screen
    /// reaches the log after the picture showing it does: a driver watching the log sees it only when it can be seen.
    /// </summary>
    public void LogWhenDrawn(string line) => _linesWhenDrawn.Add(line);

    private void WriteLinesWhenDrawn()
    {
        for (var i = 0; i < _linesWhenDrawn.Count; i++)
        {
            Log.Info(_linesWhenDrawn[i]);
        }
        _linesWhenDrawn.Clear();
    }

    public void RemoveInputStage(Action stage) => _inputStages.Remove(stage);

    /// <summary>
    /// Runs one frame: time; input (and the overlay's F3 toggle); starts then updates; routines; tweens; late updates,
    /// removals and the GUI drawers; drawing; end-of-frame routines and removals. <paramref name="realElapsedSeconds"/>
    /// is the wall time since the last frame.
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

        // 2. Input (F3 turns the debug overlay on or off before anything reads it this frame).
        Backend.PollInput(Input, _time);
        ToggleOverlayOnKey();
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

        // 6. Late updates, then removals, then the GUI drawers record this frame's immediate-mode drawing.
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c._started && !c._destroyed && !c.sceneObject._destroyScheduled && c.isActiveAndEnabled)
            {
                Guard(c, static x => x.LateUpdate());
            }
        }
        ApplyPendingDestroys();
        RunGuiDrawers();

        // 7. Draw: the backend has the scene translated into the draw list and draws it; the overlay's shapes
        // whose time is over are then dropped.
        Backend.Render(this);
        DebugOverlay.Expire();
        WriteLinesWhenDrawn();

        // 8. End of frame.
        Routines.ResumeEndOfFrame();
        ApplyPendingDestroys();
    }

    /// <summary>
    /// The loop: runs frames until <paramref name="maxFrames"/> have run, the backend's window closes or
    /// <see cref="Quit"/> is called, then sends the quit notice. When the backend has a real window, a change of its
    /// focus reaches every component before the next frame. <paramref name="observer"/> is told before and after each
    /// frame, for what a host adds around the loop (screenshots, frame figures, log lines about its window).
    /// </summary>
    public void Run(int maxFrames = int.MaxValue, IFrameObserver? observer = null)
    {
        var window = Backend as IWindowControl;
        var focused = true;
        var frame = 0;
        while (frame < maxFrames && !QuitRequested && !Backend.CloseRequested)
        {
            frame++;
            // The game saves when the window loses the focus, as a phone app does when it goes to the background.
            if (window != null && window.IsFocused != focused)
            {
                focused = !focused;
                NotifyFocus(focused);
            }
            observer?.BeforeFrame(this, frame, frame == maxFrames);
            Step(Backend.WaitForNextFrame());
            observer?.AfterFrame(this, frame);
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

    /// <summary>
    /// Sends the quit notice once, then waits for the preferences still being saved in the background; further
    /// calls do nothing.
    /// </summary>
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
        Preferences.Flush();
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
