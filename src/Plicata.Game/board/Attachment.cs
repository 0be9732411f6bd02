using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

/// <summary>
/// A small piece of the picture carried by one or more plates: it rides on the last of them to start folding,
/// shows its own colour while done, and has one fold line per carrying plate along the edge facing that plate.
/// </summary>
public class Attachment : Component
{
    public Color _Color = Color.White;

    public SpriteRenderer? spriteRender;

    public SpriteRenderer? spriteRenderView;

    public List<PlateRotation> Plates = [];

    public bool isDone;

    public PlateRotation? parent;

    public List<LineData> lineDatas = [];

    public List<Points> Lines = [];

    /// <summary>The sorting order of a done attachment's view within the plate it rides on.</summary>
    internal const int DoneViewSortingOrder = 20;

    protected override void Start()
    {
        var config = GameConfigLookup.Get(world);
        if (spriteRenderView != null && config?.Mat_Default != null)
        {
            spriteRenderView.material = config.Mat_Default;
        }
        StateView();
    }

    public void StateView()
    {
        if (spriteRender != null)
        {
            spriteRender.enabled = !isDone;
        }
        if (spriteRenderView != null)
        {
            spriteRenderView.enabled = isDone;
            spriteRenderView.color = isDone ? _Color : Color.White;
        }
    }

    /// <summary>Shows the attachment as <paramref name="plate"/>'s state requires, with the lines that follow from it.</summary>
    public void SetState(PlateRotation plate)
    {
        if (sceneObject.IsTemplate)
        {
            return;
        }
        isDone = plate.IsDone;
        StateView();
        if (isDone && spriteRenderView != null)
        {
            spriteRenderView.sortingOrder = DoneViewSortingOrder;
        }
        if (Plates.Count > 1 && Plates.TrueForAll(static p => p.IsDone))
        {
            // Folded away under every carrier: nothing of it shows.
            if (spriteRenderView != null)
            {
                spriteRenderView.enabled = false;
            }
            foreach (var entry in Lines)
            {
                entry.Line?.Show(false);
            }
            return;
        }
        foreach (var entry in Lines)
        {
            if (plate.IsDone)
            {
                entry.Line?.Show(false);
                continue;
            }
            if (entry.Line == null)
            {
                continue;
            }
            var owner = CarrierOf(entry.Direct);
            if (owner == null)
            {
                entry.Line.Show(false);
            }
            else
            {
                entry.Line.Show(!isDone && owner.IsEnable && !owner.IsDone);
            }
        }
    }

    // A plain loop, not a Find with a lambda: this runs on the flip frame of every fold and must not allocate.
    private PlateRotation? CarrierOf(DirectionRotate direct)
    {
        foreach (var p in Plates)
        {
            if (p.Direct == direct)
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>Shows or hides the lines facing <paramref name="plate"/>, matched by direction.</summary>
    public void GetLine(PlateRotation plate)
    {
        foreach (var entry in Lines)
        {
            if (entry.Direct == plate.Direct && entry.Line != null)
            {
                entry.Line.Show(!isDone && plate.IsEnable && !plate.IsDone);
            }
        }
    }

    /// <summary>Makes the attachment ride on <paramref name="plate"/>, keeping its world placement.</summary>
    public void SetParent(PlateRotation plate)
    {
        var hadParent = parent != null;
        parent = plate;
        if (spriteRenderView != null)
        {
            spriteRenderView.sortingOrder = 0;
        }
        if (spriteRender != null)
        {
            spriteRender.sortingOrder = 0;
        }
        transform.SetParent(plate.transform, true);
        if (hadParent)
        {
            transform.SetAsFirstSibling();
        }
    }

    /// <summary>Makes one fold line per edge record; run once the level has arrived.</summary>
    public void LoadLines()
    {
        Lines = [];
        var config = GameConfigLookup.Get(world);
        foreach (var record in lineDatas)
        {
            var entry = new Points { Direct = record.Direct };
            if (config != null)
            {
                var line = config.GetLine(transform);
                line.transform.position = transform.TransformPoint(record.GetCenter());
                line.SetInfo(record.Direct, record.GetLength());
                entry.Line = line;
            }
            Lines.Add(entry);
        }
        for (var i = 0; i < Plates.Count && i < Lines.Count; i++)
        {
            Lines[i].Line?.Show(Plates[i].IsEnable);
        }
    }

    /// <summary>The outline: every mesh vertex mapped to the world, in the sprite's vertex order.</summary>
    public List<Vector2> GetPoint() => RendererExtensions.WorldOutline(spriteRender, transform);

    /// <summary>Whether the board point lies inside the outline.</summary>
    public bool Contains(Vector2 point) => RendererExtensions.OutlineContains(spriteRender, transform, point);

    /// <summary>The first enabled carrying plate, which a tap on the attachment acts on; none when no carrier is enabled.</summary>
    public PlateRotation? OnClick()
    {
        foreach (var plate in Plates)
        {
            if (plate.IsEnable)
            {
                return plate;
            }
        }
        return null;
    }

    /// <summary>End point <paramref name="id1"/> of edge record <paramref name="id"/>, in world units.</summary>
    public Vector2 GetPositionPoint(int id, int id1)
    {
        var p = lineDatas[id].Points[id1];
        var w = transform.TransformPoint(new Vector3(p.X, p.Y, 0f));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Authoring: stores the done colour and builds the view renderer beside the face renderer.</summary>
    public void SetInfo(Color color)
    {
        _Color = color;
        spriteRender = GetComponent<SpriteRenderer>();
        var view = world.CreateObject("View", transform);
        view.transform.localPosition = Vector3.Zero;
        spriteRenderView = view.AddComponent<SpriteRenderer>();
        spriteRenderView.sprite = spriteRender?.sprite;
        if (spriteRender != null)
        {
            spriteRender.enabled = false;
        }
    }

    /// <summary>Authoring: stores the carrying plates, registers with each, and makes one empty edge record per plate.</summary>
    public void SetPlates(List<PlateRotation> plates)
    {
        Plates = plates;
        foreach (var plate in plates)
        {
            plate.ListChildren.Add(this);
        }
        lineDatas = [];
        foreach (var plate in plates)
        {
            lineDatas.Add(new LineData { Direct = plate.Direct, Points = new Vector2[2] });
        }
    }

    /// <summary>Authoring: finds the edge facing each carrying plate.</summary>
    public void SetPoints()
    {
        foreach (var record in lineDatas)
        {
            GetLineDirect(record);
        }
    }

    /// <summary>Authoring: the two vertices lying farthest along the record's fold normal.</summary>
    public void GetLineDirect(LineData record)
    {
        var vertices = spriteRender?.sprite?.vertices ?? [];
        record.Points = new Vector2[2];
        var n2 = GameManager.DirectToNormal(record.Direct);
        var n = new Vector3(n2.X, n2.Y, 0f);
        var p = transform.position;
        var keyed = vertices
            .Select(v => (Vertex: new Vector3(v.X, v.Y, 0f), Key: Vector3.Dot(n, new Vector3(v.X, v.Y, 0f)) - Vector3.Dot(n, p)))
            .OrderByDescending(static k => k.Key)
            .ToList();
        Log.Info(GameManager.FormatVector(n));
        foreach (var (vertex, _) in keyed)
        {
            Log.Info(record.Direct.ToString() + "/" + GameManager.FormatVector(vertex));
        }
        for (var i = 0; i < 2 && i < keyed.Count; i++)
        {
            record.Points[i] = new Vector2(keyed[i].Vertex.X, keyed[i].Vertex.Y);
        }
    }

}
