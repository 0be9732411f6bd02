using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Ui;

/// <summary>How a panel enters and leaves: a fade of its canvas group, a scale about its pivot, or both.</summary>
public enum PanelTransition
{
    Fade,
    Scale,
    FadeAndScale,
}

/// <summary>
/// Shows and hides the panel on its object, animated (in unscaled time, so a paused game still animates its
/// panels) or at once. Showing activates the object first; hiding deactivates it at the end. The visible flag is
/// true from the moment Show is called until Hide is; before either, it is whether the object is active. Each of
/// the four events fires once per show or hide, instant ones included: start, then finish. Showing a shown panel
/// or hiding a hidden one does nothing; a hide during the show reverses from where the show was. Under the world's
/// reduced motion (<see cref="MotionPreference"/>) both run as near cuts.
/// </summary>
public class PanelAnimator : Component
{
    public PanelTransition transition = PanelTransition.FadeAndScale;

    public float showSeconds = 0.25f;

    public float hideSeconds = 0.2f;

    /// <summary>The scale a Scale transition starts from and ends at.</summary>
    public float hiddenScale = 0.85f;

    public UiEvent onShowStart = new();

    public UiEvent onShowFinish = new();

    public UiEvent onHideStart = new();

    public UiEvent onHideFinish = new();

    [NonSerialized] private bool _known;
    [NonSerialized] private bool _visible;
    [NonSerialized] private float _progress;
    [NonSerialized] private int _direction;
    [NonSerialized] private Vector3 _shownScale = Vector3.One;

    /// <summary>Follows the object's name in the line logged once a finished show is drawn: the panel is in place and takes clicks.</summary>
    public const string ShownLogSuffix = " shown";

    /// <summary>Follows the object's name in the line logged once the frame without the hidden panel is drawn.</summary>
    public const string HiddenLogSuffix = " hidden";

    public bool IsVisible => _known ? _visible : sceneObject.activeSelf;

    /// <summary>True while a show or hide animation runs.</summary>
    public bool IsAnimating => _direction != 0;

    public void Show(bool instant = false)
    {
        if (IsVisible && _direction >= 0 && _known)
        {
            return;
        }
        if (!_known || _direction == 0)
        {
            _shownScale = transform.localScale == Vector3.Zero ? Vector3.One : transform.localScale;
            _progress = 0f;
        }
        _known = true;
        _visible = true;
        sceneObject.SetActive(true);
        BackdropRegistry.PanelShown(this);
        onShowStart.Invoke();
        if (instant || showSeconds <= 0f)
        {
            Finish(1);
            return;
        }
        _direction = 1;
        Apply();
    }

    public void Hide(bool instant = false)
    {
        if (!IsVisible)
        {
            return;
        }
        if (!_known || _direction == 0)
        {
            _shownScale = transform.localScale == Vector3.Zero ? Vector3.One : transform.localScale;
            _progress = 1f;
        }
        _known = true;
        _visible = false;
        BackdropRegistry.PanelHidden(this);
        onHideStart.Invoke();
        if (instant || hideSeconds <= 0f || !sceneObject.activeInHierarchy)
        {
            Finish(-1);
            return;
        }
        _direction = -1;
        Apply();
    }

    protected internal override void Update()
    {
        if (_direction == 0)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        var motion = MotionPreference.Of(world);
        _progress += _direction * dt / motion.Seconds(_direction > 0 ? showSeconds : hideSeconds);
        if (_direction > 0 && _progress >= 1f)
        {
            Finish(1);
        }
        else if (_direction < 0 && _progress <= 0f)
        {
            Finish(-1);
        }
        else
        {
            Apply();
        }
    }

    private void Finish(int direction)
    {
        _direction = 0;
        _progress = direction > 0 ? 1f : 0f;
        Apply();
        if (direction > 0)
        {
            Log.InfoWhenDrawn(LogLine(ref _shownLine, ShownLogSuffix));
            onShowFinish.Invoke();
        }
        else
        {
            // Back to the shown look, so the next show starts from a clean state whatever it animates.
            _progress = 1f;
            Apply();
            sceneObject.SetActive(false);
            Log.InfoWhenDrawn(LogLine(ref _hiddenLine, HiddenLogSuffix));
            onHideFinish.Invoke();
        }
    }

    // A panel shows and hides at every level: its two lines are made once (again if the panel is renamed).
    [NonSerialized] private string? _shownLine;
    [NonSerialized] private string? _hiddenLine;

    private string LogLine(ref string? kept, string suffix)
    {
        var name = sceneObject.name;
        if (kept == null || kept.Length != name.Length + suffix.Length || !kept.StartsWith(name, StringComparison.Ordinal))
        {
            kept = name + suffix;
        }
        return kept;
    }

    private void Apply()
    {
        var eased = 1f - (1f - _progress) * (1f - _progress);
        if (transition != PanelTransition.Scale)
        {
            var group = GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();
            group.alpha = eased;
        }
        if (transition != PanelTransition.Fade)
        {
            transform.localScale = _shownScale * (hiddenScale + (1f - hiddenScale) * eased);
        }
    }
}
