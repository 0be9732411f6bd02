using System.Collections;
using System.Numerics;
using Plicata.Engine.Routines;

// The shown tap: the hand hovers over a point, presses with its burst and lifts again, over and over, until it is
// stopped. It needs no master switch: it mimics no finger, it is the game showing how to play.
public partial class HandController
{
    /// <summary>Seconds the raised hand hovers before each shown press.</summary>
    public const float DemoHoverSeconds = 0.55f;

    /// <summary>Seconds the hand rests, lifted, after each shown press.</summary>
    public const float DemoRestSeconds = 0.45f;

    /// <summary>How far above the point the raised hand hovers, in canvas units; the press brings it down.</summary>
    public const float DemoLift = 28f;

    [NonSerialized] private Func<Vector2?>? demoTarget;

    [NonSerialized] private Plicata.Engine.Routines.RoutineHandle demoRoutine;

    [NonSerialized] private bool demoPressed;

    /// <summary>True while the hand shows taps.</summary>
    public bool IsShowingTaps => demoTarget != null;

    /// <summary>
    /// Shows taps at the window pixel <paramref name="target"/> gives, asked every frame so the hand keeps to a point
    /// that moves; while it gives null the hand is hidden. Showing again only changes the target.
    /// </summary>
    public void ShowTaps(Func<Vector2?> target)
    {
        var running = demoTarget != null;
        demoTarget = target;
        if (!running)
        {
            demoPressed = false;
            demoRoutine = StartRoutine(DemoTaps());
        }
        FollowDemoTarget();
    }

    /// <summary>Stops the shown taps and hides the hand (unless it follows the pointer).</summary>
    public void StopTaps()
    {
        if (demoTarget == null)
        {
            return;
        }
        demoTarget = null;
        StopRoutine(demoRoutine);
        ShowPicture(fingerUpSprites);
        if (!isHolding)
        {
            handTrans?.sceneObject.SetActive(isHandFollowMouse);
        }
    }

    // Places the hand on the shown point; false when no taps are shown, so the finger notices own the hand.
    private bool FollowDemoTarget()
    {
        if (demoTarget == null || handTrans == null)
        {
            return false;
        }
        if (demoTarget() is { } pixel && TryLocalPoint(pixel, out var local))
        {
            handTrans.sceneObject.SetActive(true);
            handTrans.anchoredPosition = local + handOffset + new Vector2(0f, demoPressed ? 0f : DemoLift);
        }
        else
        {
            handTrans.sceneObject.SetActive(false);
        }
        return true;
    }

    // The demo taps for as long as the lesson shows: its waits are made once, so the loop allocates nothing.
    private static readonly Wait DemoHover = Wait.Seconds(DemoHoverSeconds);
    private static readonly Wait DemoRest = Wait.Seconds(DemoRestSeconds);

    private IEnumerator DemoTaps()
    {
        var tap = Wait.Seconds(tapTime);
        while (true)
        {
            demoPressed = false;
            ShowPicture(fingerUpSprites);
            yield return DemoHover;
            demoPressed = true;
            ShowPicture(fingerDownSprites);
            FollowDemoTarget();
            if (clickEff != null && handTrans != null && handTrans.sceneObject.activeSelf)
            {
                MoveTo(clickEff, handTrans.screenPosition);
                clickEff.Play();
            }
            yield return tap;
            demoPressed = false;
            ShowPicture(fingerUpSprites);
            yield return DemoRest;
        }
    }
}
