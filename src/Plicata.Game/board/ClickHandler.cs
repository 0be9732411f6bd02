using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// The catcher of taps over the board: every click it receives goes to the gameplay controller, the first station
/// of <see cref="TapRouter"/>'s road.
/// </summary>
public class ClickHandler : Component, IPointerClickHandler
{
    protected override void OnEnable() => world.AddInputStage(PollClick);

    protected override void OnDisable() => world.RemoveInputStage(PollClick);

    /// <summary>A click reached the catcher; its own position is not used, the controller reads the pointer.</summary>
    public void OnPointerClick()
    {
        Log.Info("OnClick");
        GamePlayController.Instance?.OnClick();
    }

    /// <summary>The event system's click on the catcher: only clicks that no control in front of it took.</summary>
    public void OnPointerClick(PointerEventData eventData) => OnPointerClick();

    // Without an event system (a bare board) every release is a tap on the board.
    private void PollClick()
    {
        if (world.EventSystem == null && world.Input.PointerReleased)
        {
            OnPointerClick();
        }
    }
}
