using Plicata.Engine.Diagnostics;
using Plicata.Engine.Tweening;
using Plicata.Engine.Ui;

// Entry and exit: the level slides in from the right and out to the left, each over half a second (a near cut
// under reduced motion).
public partial class LevelCreator
{
    internal const float SlideDistance = 50f;
    internal const float SlideSeconds = 0.5f;

    /// <summary>Slides in from x = 50 to where the level stands now; on arrival places the lines and accepts taps.</summary>
    public void MoveIn()
    {
        var target = transform.position.X;
        restPosition = transform.position;
        var p = transform.position;
        transform.position = p with { X = SlideDistance };
        transform.DoMoveX(target, MotionPreference.Of(world).Seconds(SlideSeconds))
            .SetEase(Ease.Linear)
            .OnComplete(OnArrived);
    }

    private void OnArrived()
    {
        foreach (var plate in Plates)
        {
            plate.SetPositionLine();
        }
        foreach (var info in Attachments)
        {
            info.attachment?.LoadLines();
        }
        GamePlayController.IsCanPlay = true;
        ReportReady();
    }

    /// <summary>Sliding out: its pictures are still drawn until it has gone.</summary>
    [NonSerialized] internal bool IsLeaving;

    /// <summary>A level whose pictures wait for this one's to be given back (see <see cref="PicturePreparer.PrepareLevel"/>).</summary>
    [NonSerialized] internal LevelCreator? PrepareWhenGone;

    /// <summary>
    /// Stops the level's sequences, hides its plates' lines, slides to x = -50 and destroys the level, giving back
    /// the pictures no coming level draws.
    /// </summary>
    public void MoveOut()
    {
        IsLeaving = true;
        StopAllRoutines();
        foreach (var plate in Plates)
        {
            plate.Line?.Show(false);
        }
        var level = sceneObject;
        transform.DoMoveX(-SlideDistance, MotionPreference.Of(world).Seconds(SlideSeconds))
            .OnComplete(() =>
            {
                world.Destroy(level);
                PicturePreparer.ReleaseLevel(world, this);
            });
    }
}
