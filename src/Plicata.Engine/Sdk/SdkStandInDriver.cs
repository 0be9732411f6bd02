using Plicata.Engine.Scene;

namespace Plicata.Engine.Sdk;

/// <summary>
/// Moves the SDK stand-ins' clocks by the frame's real (unscaled) time, before any game component updates, so the
/// SDKs' callbacks arrive on the main thread at the start of a frame's update step, as a platform SDK's would.
/// </summary>
[ExecutionOrder(-10000)]
public sealed class SdkStandInDriver : Component
{
    public AdMediationStandIn? AdMediation { get; set; }

    public SocialAnalyticsStandIn? SocialAnalytics { get; set; }

    protected internal override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        AdMediation?.Update(dt);
        SocialAnalytics?.Update(dt);
    }
}
