using Corvane.Ads;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;
using Plicata.Engine.Sdk;

// What the settings change in the running game: the ads, the board's look and the window. The volume and reduced
// motion are read where they act (GameSounds, the board's motion, the panel animators).
public sealed partial class GameSettings
{
    /// <summary>What the background picture is multiplied by in high contrast: dark enough that the plates' white halos stand at 7:1 on any theme.</summary>
    public static readonly Color HighContrastBackground = new(0.28f, 0.28f, 0.3f, 1f);

    /// <summary>
    /// Ad-free play takes the fake-ads path of the ad manager (rewarded videos pay at once) and turns interstitials
    /// and the banner off; without it the manager goes back to the game's own ad configuration.
    /// </summary>
    public void ApplyAds(World world)
    {
        var ads = AdManager.InstanceIn(world);
        if (ads == null)
        {
            return;
        }
        ads.isFakeAds = AdFree || PlatformSdks.AdSettings.IsFakeAds;
        ads.SetShouldShowInter(!AdFree);
        ads.SetShouldShowBanner(!AdFree);
        if (AdFree)
        {
            ads.HideBanner(BannerPos.Bottom);
        }
        else
        {
            ads.ShowBanner(BannerPos.Bottom);
        }
    }

    /// <summary>Gives the level on the board and the background the look of the contrast setting.</summary>
    public void ApplyLook(World world)
    {
        if (GamePlayController.InstanceIn(world) is not { } controller)
        {
            return;
        }
        if (controller.background != null)
        {
            controller.background.color = HighContrast ? HighContrastBackground : Color.White;
        }
        if (GamePlayController.CurrentLevel is { } level && !level.IsDestroyed)
        {
            PlateLook.Restyle(level, HighContrast);
        }
    }

    /// <summary>Brings the window to the stored full-screen choice; without a window there is nothing to switch.</summary>
    public void ApplyWindow(World world)
    {
        if (world.Backend is IWindowControl window && window.IsFullScreen != FullScreen)
        {
            window.ToggleFullScreen();
        }
    }
}
