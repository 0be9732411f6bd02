using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;

/// <summary>The catcher of taps over the board: every click it receives goes to the gameplay controller.</summary>
public class ClickHandler : Component
{
    protected override void OnEnable() => world.AddInputStage(PollClick);

    protected override void OnDisable() => world.RemoveInputStage(PollClick);

    /// <summary>A click reached the catcher; its own position is not used, the controller reads the pointer.</summary>
    public void OnPointerClick()
    {
        Log.Info("OnClick");
        GamePlayController.Instance?.OnClick();
    }

    private void PollClick()
    {
        if (world.Input.PointerReleased)
        {
            OnPointerClick();
        }
    }
}
