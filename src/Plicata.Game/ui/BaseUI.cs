using System.Collections;
using Plicata.Engine.Routines;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// Base of the panels that show and hide through the panel animator on their own scene object. The animator's
/// four animation events are bound, in the scene, to the four hooks below.
/// </summary>
public abstract class BaseUI : Component
{
    public PanelAnimator? panelAnimator;

    public PanelAnimator? PanelAnimator => panelAnimator;

    protected override void Awake()
    {
        // Stands in for the editor's refresh: the panel always drives the animator of its own object.
        panelAnimator = GetComponent<PanelAnimator>() ?? panelAnimator;
    }

    public virtual void OnInAnimationStart()
    {
    }

    public virtual void OnInAnimationFinish()
    {
    }

    public virtual void OnOutAnimationStart()
    {
    }

    public virtual void OnOutAnimationFinish()
    {
    }

    public virtual void Show() => panelAnimator?.Show(false);

    public virtual void Hide() => panelAnimator?.Hide(false);

    public bool IsVisible() => panelAnimator?.IsVisible ?? false;

    public void ClosePanel() => panelAnimator?.Hide(false);

    public IEnumerator WaitToShow(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        Show();
    }
}
