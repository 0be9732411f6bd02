using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

/// <summary>
/// The root of one level: its pictures, its plates and attachments, the stack of folded plates, and the rules
/// that run after every fold (stacking orders, enabling, completion). Its sequences and its entry and exit
/// motion are in the other parts of this class.
/// </summary>
public partial class LevelCreator : Component
{
    /// <summary>The sorting order of the full picture revealed at completion, above every plate.</summary>
    internal const int CompletePictureSortingOrder = 100;

    /// <summary>Seconds between a passed completion test and the reveal of the full picture.</summary>
    internal const float RevealDelay = 0.2f;

    public Sprite? completePicture;

    public SpriteRenderer? originalImg;

    public SpriteRenderer? centerImg;

    [NonSerialized] private Color _baseColor = new(0.5f, 0.5f, 0.5f, 1f);

    public List<PieceInfo> pieceList = [];

    public List<AttachmentInfo> Attachments = [];

    public List<PlateRotation> Plates = [];

    public List<PlateRotation> Stacks = [];

    public bool isReturn;

    /// <summary>The camera's vertical field of view while this level is shown, 30 to 55 degrees.</summary>
    public float fieldOfView = 50f;

    public PlateRotation? currentHint;

    /// <summary>The level passed its completion test and its full picture is still to be revealed.</summary>
    [NonSerialized] public bool IsRevealPending;

    /// <summary>True while any plate of the level is turning.</summary>
    public bool IsAnyPlateTurning()
    {
        foreach (var plate in Plates)
        {
            if (plate.IsRotate)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The part of the board, in the level's own units about its origin, that the screen frames: the whole level
    /// with every plate unfolded. At <see cref="fieldOfView"/> it fills the window's free board area.
    /// </summary>
    public Rect frame;

    /// <summary>Where the level comes to rest at the end of its slide in.</summary>
    [NonSerialized] internal Vector3 restPosition;

    protected override void Awake()
    {
        if (sceneObject.IsTemplate)
        {
            return;
        }
        if (originalImg != null)
        {
            originalImg.material.color = _baseColor;
        }
        Stacks = [];
        SetDefaultPlate();
    }

    /// <summary>The line logged once the finished picture a solved level reveals is on the screen.</summary>
    public const string FinishedPictureLogLine = "Finished picture on the board";

    /// <summary>The line logged each time the board comes to take taps: slid in, a fold ended, a return or restore ended.</summary>
    public const string TakesTapsLogLine = "Board takes taps";

    /// <summary>True when no return or restore runs and no plate is folding.</summary>
    public bool IsReady() => !isReturn && !GamePlayController.IsBusy;

    /// <summary>Logs that the board takes taps, when it does: the signal a driver of the real window waits on.</summary>
    internal void ReportReady()
    {
        if (TapRouter.CanTakeTap(this))
        {
            Log.InfoWhenDrawn(TakesTapsLogLine);
        }
    }

    /// <summary>Re-evaluates every plate: resting order for plates not done, then the enabling rule.</summary>
    public void SetDefaultPlate()
    {
        if (isReturn)
        {
            return;
        }
        foreach (var plate in Plates)
        {
            if (!plate.IsDone)
            {
                plate.SortingOrder = 0;
            }
            plate.CheckEnable();
        }
    }

    /// <summary>The level's rules after <paramref name="plate"/>'s done state flipped, while it is still turning.</summary>
    public void Check(PlateRotation plate)
    {
        if (!isReturn)
        {
            if (plate.IsDone)
            {
                Stacks.Add(plate);
                for (var i = 0; i < Stacks.Count; i++)
                {
                    Stacks[i].SortingOrder = i + 1;
                }
            }
            else if (Stacks.Count > 0)
            {
                Stacks.Remove(plate);
                plate.SortingOrder = 0;
            }
        }
        foreach (var attachment in plate.ListChildren)
        {
            foreach (var other in Stacks)
            {
                if (other == plate || !other.ListChildren.Contains(attachment))
                {
                    continue;
                }
                if (plate.IsDone)
                {
                    if (attachment.spriteRenderView != null)
                    {
                        attachment.spriteRenderView.sortingOrder = 0;
                    }
                }
                else
                {
                    attachment.SetState(other);
                }
            }
        }
        if (isReturn)
        {
            return;
        }
        foreach (var p in Plates)
        {
            p.CheckEnable();
        }
        CheckComplete();
    }

    /// <summary>Once every plate is done: the smaller Index of each listed pair must lie underneath.</summary>
    public void CheckComplete()
    {
        foreach (var plate in Plates)
        {
            if (!plate.IsDone)
            {
                return;
            }
        }
        var passed = true;
        foreach (var s in Stacks)
        {
            foreach (var o in s.ListPlateOther)
            {
                var a = o.Index <= s.Index && s.SortingOrder > o.SortingOrder;
                var b = s.Index <= o.Index && s.SortingOrder < o.SortingOrder;
                if (!a && !b)
                {
                    Log.Info(s.name + "/" + o.name + "/" + a + "/" + b);
                    passed = false;
                    break;
                }
            }
        }
        if (passed)
        {
            RevealComplete(GameConfigLookup.Get(world));
            GamePlayController.Instance?.CompleteLevel();
        }
        else
        {
            Restore(null);
        }
    }

    // Its own method: a closure made in CheckComplete would be allocated on every flip, completed or not.
    private void RevealComplete(GameConfig? config)
    {
        IsRevealPending = true;
        world.Tweens.DelayedCall(RevealDelay, () =>
        {
            IsRevealPending = false;
            if (originalImg == null || originalImg.IsDestroyed)
            {
                return;
            }
            if (config?._MatComplete != null)
            {
                originalImg.material = config._MatComplete;
            }
            originalImg.enabled = true;
            originalImg.sortingOrder = CompletePictureSortingOrder;
            Log.InfoWhenDrawn(FinishedPictureLogLine);
        }, ignoreTimeScale: true);
    }

    /// <summary>Authoring check: the level's three pictures are set.</summary>
    public bool CheckCanCreate() => originalImg != null && centerImg != null && completePicture != null;
}
