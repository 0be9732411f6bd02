using Corvane.Ads;
using Corvane.Tracking;
using System.Globalization;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>One cell of the theme picker; cell i stands for theme i.</summary>
public class ItemTheme : Component
{
    public Image? imgBg;

    public Image? imgIcon;

    public SceneObject? Unlock;

    public SceneObject? Lock;

    public SceneObject? iconVideo;

    public SceneObject? iconNoti;

    public Button? btn;

    /// <summary>The slot has no theme in the catalogue; true until the picker's Init runs.</summary>
    public bool isDisable = true;

    public int Id;

    /// <summary>The theme state last drawn (0, -1, 1), or 2 between a picker unlock and the refresh after it.</summary>
    public int State;

    public bool IsUnlock;

    public SceneObject? glow;

    public void Init(int id, Sprite? icon, bool state)
    {
        isDisable = !state;
        if (imgIcon != null)
        {
            imgIcon.sprite = icon;
        }
        Id = id;
        Unlock?.SetActive(state);
        Lock?.SetActive(!state);
        iconVideo?.SetActive(false);
        iconNoti?.SetActive(false);
        if (isDisable && btn != null)
        {
            btn.interactable = false;
        }
    }

    public void SetInfo(bool isSelect, int state)
    {
        State = state;
        if (imgBg != null)
        {
            imgBg.color = Color.White;
        }
        IsUnlock = state != 0;
        glow?.SetActive(isSelect);
        if (isDisable)
        {
            return;
        }
        Unlock?.SetActive(IsUnlock);
        Lock?.SetActive(!IsUnlock);
        iconVideo?.SetActive(state == -1);
        iconNoti?.SetActive(state == -1);
    }

    public void OnClick()
    {
        if (State == 0)
        {
            // A locked theme cannot be chosen; the tap is answered with how it is earned.
            sceneObject.GetComponentInParent<PanelTheme>()?.ShowLocked(Id);
            return;
        }
        if (State == -1)
        {
            if (AdManager.Instance is { } ads && !ads.ShowRewardedVideo(UnlockTheme, () => { }, null))
            {
                NoticeToast.ShowNoVideo();
            }
        }
        else if (State != 0)
        {
            GameManager.Instance?.ChangeTheme(Id);
        }
    }

    /// <summary>The reward of the picker's video: the theme is unlocked, chosen and shown.</summary>
    public void UnlockTheme()
    {
        TrackingManager.TrackEvent(TrackingEvent.UnlockTheme, "theme", Id.ToString(CultureInfo.InvariantCulture));
        SetInfo(false, 2);
        GameManager.Instance?.ChangeTheme(Id);
    }
}
