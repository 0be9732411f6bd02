/*
 * Checks the desktop behaviour of vibration, platform detection and reachability. The last two are
 * static settings that tests overwrite, so the class joins a collection that runs apart from
 * parallel tests and restores both settings after each test.
 */
using Plicata.Engine.Device;
using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Tests.Device;

[CollectionDefinition(nameof(DeviceSettings), DisableParallelization = true)]
public sealed class DeviceSettings
{
}

[Collection(nameof(DeviceSettings))]
public sealed class DeviceServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test and disposes it afterwards, so this also runs when an
    /// assertion fails and the next test starts from the defaults.
    /// </summary>
    public void Dispose()
    {
        DevicePlatform.Reset();
        Reachability.Reset();
    }

    [Fact]
    public void Vibrating_on_the_desktop_writes_one_info_line()
    {
        using var capture = Log.Capture();

        Vibration.Vibrate();

        var record = Assert.Single(capture.Records);
        Assert.Equal(LogLevel.Info, record.Level);
        Assert.Equal(Vibration.LogText, record.Text);
    }

    [Fact]
    public void The_desktop_is_not_ios_unless_a_test_says_so()
    {
        Assert.Equal(PlatformKind.Desktop, DevicePlatform.Current);
        Assert.False(DevicePlatform.IsIOS);

        DevicePlatform.Current = PlatformKind.IOS;
        Assert.True(DevicePlatform.IsIOS);

        DevicePlatform.Reset();
        Assert.False(DevicePlatform.IsIOS);
    }

    [Theory]
    [InlineData(InternetReachability.NotReachable, false)]
    [InlineData(InternetReachability.ReachableViaCarrier, true)]
    [InlineData(InternetReachability.ReachableViaLocalNetwork, true)]
    public void Only_not_reachable_counts_as_offline(InternetReachability state, bool reachable)
    {
        // Checks the default before it is overwritten: without any setting, the desktop counts as
        // reachable.
        Assert.True(Reachability.IsReachable);

        Reachability.Current = state;

        Assert.Equal(reachable, Reachability.IsReachable);
    }
}
