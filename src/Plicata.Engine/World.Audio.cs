using Plicata.Engine.Audio;

namespace Plicata.Engine;

public sealed partial class World
{
    /// <summary>Where the world's sounds go; silent until the executable puts a device's output here.</summary>
    public IAudioOutput Audio { get; set; } = new SilentAudioOutput();
}
