using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// A one-line message over the HUD that fades out by itself, for a request the game cannot answer now (no video to
/// pay for a hint or an unlock). It takes no clicks, so it never stands between the player and a control.
/// </summary>
public class NoticeToast : Component
{
    /// <summary>What a player sees when a rewarded video was asked for and none could be had.</summary>
    public const string NoVideoText = "No video right now — try again in a moment";

    /// <summary>The pill's colour: the HUD's ink under white text, about 13:1, on any background a theme shows.</summary>
    public static readonly Color Fill = new(0.16f, 0.18f, 0.26f, 0.96f);

    /// <summary>Seconds the message stays fully shown, then the seconds its fade takes (real time: ads may stop the clock).</summary>
    public float holdSeconds = 1.6f;

    public float fadeSeconds = 0.4f;

    public Text? txtMessage;

    public CanvasGroup? group;

    [NonSerialized] private float secondsLeft;

    /// <summary>The toast of the running scene, if it has one.</summary>
    public static NoticeToast? Current => UIMainManager.Instance?.notice;

    public bool IsShowing => sceneObject.activeSelf && secondsLeft > 0f;

    /// <summary>Shows the message from full opacity again, even when one is already fading.</summary>
    public void Show(string message)
    {
        if (txtMessage != null)
        {
            txtMessage.text = message;
        }
        secondsLeft = holdSeconds + fadeSeconds;
        SetAlpha(1f);
        sceneObject.SetActive(true);
        // The newest message sits over every panel opened before it.
        transform.SetAsLastSibling();
    }

    /// <summary>Says that no rewarded video could be had: the one answer to a hint or unlock that found none.</summary>
    public static void ShowNoVideo() => Current?.Show(NoVideoText);

    protected override void Update()
    {
        secondsLeft -= Time.UnscaledDeltaTime;
        if (secondsLeft <= 0f)
        {
            sceneObject.SetActive(false);
            return;
        }
        var fade = MotionPreference.Of(world).Seconds(fadeSeconds);
        SetAlpha(fade > 0f ? Math.Clamp(secondsLeft / fade, 0f, 1f) : 1f);
    }

    private void SetAlpha(float alpha)
    {
        if (group != null)
        {
            group.alpha = alpha;
        }
    }
}
