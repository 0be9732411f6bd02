using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// One level's row in the level select: its finished picture (or a lock), its name, and its stars, or what opens
/// it. A finished row is a button that replays the level; the current level's row goes back to it.
/// </summary>
public class LevelRow : Component
{
    public static readonly Color FinishedColor = Color.White;
    public static readonly Color CurrentColor = new(0.84f, 0.95f, 0.87f, 1f);
    public static readonly Color LockedColor = new(0.85f, 0.86f, 0.9f, 1f);

    public Image? imgBg;

    public Button? btn;

    public Image? imgThumb;

    public Image? imgLock;

    public Text? txtName;

    public Text? txtKind;

    public Text? txtStars;

    public Text? txtNote;

    public PanelLevels? panel;

    /// <summary>How far the name stands above the row's middle when the kind line shows under it, in canvas units.</summary>
    public float nameRaise = 20f;

    [NonSerialized] public LevelEntry? Entry;

    /// <summary>Shows <paramref name="entry"/> with its best result and its picture (null while locked).</summary>
    public void SetInfo(LevelEntry entry, LevelResult? best, Sprite? thumbnail, bool replaying)
    {
        Entry = entry;
        sceneObject.SetActive(true);
        if (txtName != null)
        {
            txtName.text = entry.Name;
            var at = txtName.rectTransform.anchoredPosition;
            txtName.rectTransform.anchoredPosition = at with { Y = entry.Special ? nameRaise : 0f };
        }
        if (txtKind != null)
        {
            txtKind.text = entry.Special ? "Special level" : "";
        }
        if (imgBg != null)
        {
            imgBg.color = entry.Current ? CurrentColor : entry.Finished ? FinishedColor : LockedColor;
        }
        if (btn != null)
        {
            // A locked row takes no click and no keyboard focus.
            btn.enabled = !entry.Locked;
        }
        if (imgThumb != null)
        {
            imgThumb.sprite = thumbnail;
            imgThumb.sceneObject.SetActive(thumbnail != null);
        }
        imgLock?.sceneObject.SetActive(entry.Locked);
        string note;
        var stars = 0;
        if (replaying)
        {
            note = "Replaying";
        }
        else if (entry.Current)
        {
            note = "Current level";
        }
        else if (entry.Locked)
        {
            note = entry.OpenCaption;
        }
        else if (best != null)
        {
            note = "";
            stars = best.Stars;
        }
        else
        {
            // Finished before results were kept: the picture is there, the stars come with the next play.
            note = "Finished";
        }
        if (txtStars != null)
        {
            txtStars.text = new string('★', stars);
        }
        if (txtNote != null)
        {
            txtNote.text = note;
        }
    }

    public void Clear()
    {
        Entry = null;
        if (imgThumb != null)
        {
            imgThumb.sprite = null;
        }
        sceneObject.SetActive(false);
    }

    public void OnClick()
    {
        if (Entry != null)
        {
            panel?.Choose(Entry);
        }
    }
}
