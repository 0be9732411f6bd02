namespace Plicata.Engine.Audio;

/// <summary>
/// Where sounds are played. Playing never fails loudly: an output without a device drops the sound. The output
/// owns whatever it made from a clip and frees it when it is disposed.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when a device is open and sounds are heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts the clip at once, mixed over whatever plays; <paramref name="volume"/> from 0 to 1.</summary>
    void Play(SoundClip clip, float volume = 1f);
}

/// <summary>The output of a world with no audio device: it records what it was asked to play and plays nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    /// <summary>How many of the latest clip names are kept; a game left running must not grow without end.</summary>
    public const int KeptNames = 256;

    private readonly List<string> _played = [];

    public bool IsAvailable => false;

    /// <summary>Names of the latest clips asked for (at most <see cref="KeptNames"/>), oldest first, for tests.</summary>
    public IReadOnlyList<string> Played => _played;

    public void Play(SoundClip clip, float volume = 1f)
    {
        if (_played.Count == KeptNames)
        {
            _played.RemoveAt(0);
        }
        _played.Add(clip.Name);
    }
}
