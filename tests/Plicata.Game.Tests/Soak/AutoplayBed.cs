using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Sdk;
using Plicata.Engine.Storage;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Soak;

/// <summary>
/// The game booted as the executable boots it (splash, then "Main") on the headless backend with fake ads and an
/// in-memory store, ready for an autoplay run. Disposing resets the game's statics.
/// </summary>
internal sealed class AutoplayBed : IDisposable
{
    private AutoplayBed(HeadlessBackend backend, World world)
    {
        Backend = backend;
        World = world;
    }

    public HeadlessBackend Backend { get; }

    public World World { get; }

    public static AutoplayBed Boot(PreferenceStore? store = null)
    {
        PlatformSdks.Reset();
        var backend = new HeadlessBackend(540, 960, 1f / 60f);
        var world = new World(backend) { Preferences = store ?? new PreferenceStore() };
        Assert.True(GameBoot.Start(world, null, BoardScene.ContentRoot(), ["--fake-ads"]), "the game did not boot");
        return new AutoplayBed(backend, world);
    }

    public AutoplayReport Play(AutoplayOptions options, Action<int>? afterLevel = null, IFrameObserver? observer = null) =>
        new Autoplay(World, Backend, options).Run(afterLevel, observer);

    public void Dispose()
    {
        PlatformSdks.Reset();
    }
}
