using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

/// <summary>
/// One plate of the picture: its pictures, its fold axis and fold edge, its done and enabled states, and the
/// plates it waits for or is ordered against. The fold motion is in the Motion part of this class.
/// </summary>
public partial class PlateRotation : Component
{
    /// <summary>The fold edge's end points in the plate's local space.</summary>
    public Vector2[] Points = new Vector2[2];

    /// <summary>The face-up picture; its mesh is the plate's outline.</summary>
    public SpriteRenderer? SpriteRenderTop;

    /// <summary>The other picture; its colour is the colour of the mask sprites.</summary>
    public SpriteRenderer? SpriteRenderBottom;

    public SortingGroup? sortingGroup;

    public List<Attachment> ListChildren = [];

    public DirectionRotate Direct;

    public List<SpriteRenderer> Masks = [];

    public bool IsDone;

    [NonSerialized] internal float Speed = 3f;

    public Line? Line;

    public List<PlateRotation> ListPlateOther = [];

    public bool IsRotate;

    public int Index;

    [NonSerialized] public SpriteRenderer[]? ListSpritesDone;

    public List<PlateRotation> PlateCheckEnable = [];

    public bool IsEnable;

    public PieceInfo? pieceInfo;

    public Vector3 axis;

    public SceneObject? axisGo;

    /// <summary>The outline, shadow and underlay of the face-up picture; the hint sets its look.</summary>
    public SpriteEdge? edge;

    /// <summary>The plate's sorting order (0 at rest, 10 folding, 1..n stacked).</summary>
    internal int SortingOrder
    {
        get => sortingGroup?.sortingOrder ?? 0;
        set
        {
            if (sortingGroup != null)
            {
                sortingGroup.sortingOrder = value;
            }
        }
    }

    protected override void Start()
    {
        var config = GameConfigLookup.Get(world);
        if (config != null)
        {
            Speed = config.Speed;
        }
        if (SpriteRenderBottom != null)
        {
            foreach (var mask in Masks)
            {
                mask.color = SpriteRenderBottom.color;
            }
        }
        ListSpritesDone = GetComponentsInChildren<SpriteRenderer>();
        LoadLine();
        LoadState();
        CheckEnable();
        foreach (var mask in Masks)
        {
            mask.transform.SetAsLastSibling();
        }
    }

    /// <summary>Shows the pictures, attachments and fold line for the current done state.</summary>
    public void LoadState()
    {
        if (ListSpritesDone != null)
        {
            foreach (var renderer in ListSpritesDone)
            {
                if (renderer.sceneObject != sceneObject)
                {
                    renderer.enabled = IsDone;
                }
            }
        }
        if (SpriteRenderTop != null)
        {
            SpriteRenderTop.enabled = !IsDone;
        }
        foreach (var attachment in ListChildren)
        {
            attachment.SetState(this);
        }
        if (!sceneObject.IsTemplate)
        {
            Line?.Show(IsEnable && !IsDone);
        }
    }

    /// <summary>The enabling rule: every plate listed in <see cref="PlateCheckEnable"/> is done.</summary>
    public void CheckEnable()
    {
        var enable = true;
        if (PlateCheckEnable != null)
        {
            foreach (var plate in PlateCheckEnable)
            {
                if (plate != null && !plate.IsDone)
                {
                    enable = false;
                    break;
                }
            }
        }
        IsEnable = enable;
        foreach (var attachment in ListChildren)
        {
            attachment.GetLine(this);
        }
        Line?.Show(IsEnable && !IsDone);
    }

    /// <summary>Creates the fold line beside the plate (a sibling, so it does not turn with it) and hides it.</summary>
    public void LoadLine()
    {
        var config = GameConfigLookup.Get(world);
        if (config == null || transform.parent == null)
        {
            return;
        }
        Line = config.GetLine(transform.parent);
        Line.transform.position = FoldEdgeMiddle();
        var up = axisGo != null ? axisGo.transform.up : Vector3.UnitY;
        Line.SetInfo(Direct, up, Vector2.Distance(Points[0], Points[1]));
        Line.Show(false);
    }

    /// <summary>Re-places the fold line at the fold edge and shows it when the plate can fold; run when the level has arrived.</summary>
    public void SetPositionLine()
    {
        if (Line == null)
        {
            return;
        }
        var a = transform.TransformPoint(new Vector3(Points[0], 0f));
        var b = transform.TransformPoint(new Vector3(Points[1], 0f));
        Line.transform.position = (a + b) / 2f;
        Line.Show(IsEnable);
    }

    public void SetAlphaHint(float alpha)
    {
        if (SpriteRenderBottom != null)
        {
            RendererExtensions.SetAlpha(SpriteRenderBottom, alpha);
        }
        if (SpriteRenderTop != null)
        {
            RendererExtensions.SetAlpha(SpriteRenderTop, alpha);
        }
        foreach (var attachment in ListChildren)
        {
            if (attachment.spriteRender != null)
            {
                RendererExtensions.SetAlpha(attachment.spriteRender, alpha);
            }
            if (attachment.spriteRenderView != null)
            {
                RendererExtensions.SetAlpha(attachment.spriteRenderView, alpha);
            }
        }
    }

    /// <summary>The edge at one beat of the hint's blink (bright or faint), or back at rest once the hint has moved on.</summary>
    public void SetHintEdge(bool hinted, bool bright)
    {
        if (edge == null)
        {
            return;
        }
        PlateLook.Rest(edge);
        if (hinted)
        {
            PlateLook.Hint(edge, bright);
        }
    }

    public void SetColorHint(Color color)
    {
        if (SpriteRenderBottom != null)
        {
            SpriteRenderBottom.color = color;
        }
        if (SpriteRenderTop != null)
        {
            SpriteRenderTop.color = color;
        }
        foreach (var attachment in ListChildren)
        {
            if (attachment.spriteRenderView != null)
            {
                attachment.spriteRenderView.color = color;
            }
            if (attachment.spriteRender != null)
            {
                attachment.spriteRender.color = color;
            }
        }
    }

    public void SetColorNormal(Color color)
    {
        if (SpriteRenderTop != null)
        {
            SpriteRenderTop.color = Color.White;
        }
        if (SpriteRenderBottom != null)
        {
            SpriteRenderBottom.color = color;
        }
        foreach (var attachment in ListChildren)
        {
            if (attachment.spriteRender != null)
            {
                attachment.spriteRender.color = Color.White;
            }
            if (attachment.spriteRenderView != null)
            {
                attachment.spriteRenderView.color = color;
            }
        }
    }

    /// <summary>Authoring: creates the axis child and turns it so its up vector is the fold normal and its right vector the fold axis.</summary>
    public void SetInfo(PieceInfo info)
    {
        pieceInfo = info;
        axisGo = FoldAxis.Attach(this, info, out axis);
    }

    /// <summary>Authoring: finds the fold edge among the face-up picture's mesh vertices.</summary>
    public void SetPoints()
    {
        var vertices = SpriteRenderTop?.sprite?.vertices ?? [];
        var p = transform.position;
        Points = GameManager.GetPointLine(Direct, vertices, new Vector2(p.X, p.Y));
    }

    /// <summary>Authoring: aligns the "picture" child with a reference transform.</summary>
    public void SetPicture(Transform trn)
    {
        var picture = transform.Find("picture");
        if (picture == null)
        {
            return;
        }
        picture.position = trn.position;
        picture.rotation = Quaternion.Identity;
        var renderer = picture.sceneObject.GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            renderer.flipX = false;
            renderer.flipY = false;
        }
    }

    /// <summary>Authoring: previews the plate in its other state (turned half a turn, pictures swapped).</summary>
    public void ViewOtherState()
    {
        ListSpritesDone = GetComponentsInChildren<SpriteRenderer>(includeInactive: false);
        if (!sceneObject.IsTemplate && ListChildren.Count > 0)
        {
            foreach (var attachment in ListChildren)
            {
                attachment.SetParent(this);
            }
        }
        transform.RotateAround(transform.position, AxisRight, 180f);
        IsDone = !IsDone;
        LoadState();
    }

    /// <summary>Editor validation: a list holding one unassigned entry means no plate to wait for.</summary>
    public void OnValidate()
    {
        if (PlateCheckEnable != null && PlateCheckEnable.Count == 1 && PlateCheckEnable[0] == null)
        {
            PlateCheckEnable = [];
        }
    }

    /// <summary>The outline: the face-up picture's mesh vertices mapped to the world, as a fresh list.</summary>
    public List<Vector2> GetPoint() => RendererExtensions.WorldOutline(SpriteRenderTop, transform);

    /// <summary>The same outline, written over <paramref name="into"/>'s contents.</summary>
    public void GetPoint(List<Vector2> into) => RendererExtensions.WorldOutline(SpriteRenderTop, transform, into);

    /// <summary>Whether the board point lies inside the outline.</summary>
    public bool Contains(Vector2 point) => RendererExtensions.OutlineContains(SpriteRenderTop, transform, point);

    private Vector3 AxisRight => axisGo != null ? axisGo.transform.right : Vector3.UnitX;

    private Vector3 FoldEdgeMiddle() =>
        transform.TransformPoint(new Vector3((Points[0] + Points[1]) / 2f, 0f));
}
