namespace Plicata.Engine.Sdk;

/// <summary>The error codes the ad-mediation stand-in passes with its failure callbacks.</summary>
public static class AdErrorCodes
{
    /// <summary>No ad was available for the unit (the fill setting, or a rejected key).</summary>
    public const int NoFill = 204;

    /// <summary>A load or show asked for before initialisation completed.</summary>
    public const int SdkNotInitialized = -5;

    /// <summary>A show asked for a unit with no loaded ad.</summary>
    public const int AdNotReady = -24;

    /// <summary>A show asked for while another ad still covers the screen.</summary>
    public const int AdAlreadyShowing = -23;
}
