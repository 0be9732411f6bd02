using Plicata.Engine.Audio;
using Plicata.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;
using Sound = Raylib_cs.Sound;

namespace Plicata.Engine.Raylib;

/// <summary>
/// Plays sound clips on the machine's audio device through Raylib. Each clip is turned into a Raylib sound the
/// first time it plays and kept until disposal. Where no device opens (a server, a virtual display with no sound
/// card) <see cref="TryOpen"/> gives nothing and the game keeps its silent output.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<SoundClip, Sound> _sounds = [];
    private bool _disposed;

    private RaylibAudioOutput()
    {
    }

    public bool IsAvailable => !_disposed;

    /// <summary>
    /// Starts <see cref="TryOpen"/> on another thread: opening a device takes tens of milliseconds (longer when the
    /// sound system probes for one that is not there), which it spends while the window opens instead of after.
    /// Raylib's audio and window state are separate; nothing else may call into Raylib's audio until the task ends.
    /// </summary>
    public static Task<RaylibAudioOutput?> OpenInBackground()
    {
        // Raylib's messages from the device go to the game's log from the start, as the window's do.
        RaylibLogBridge.Install();
        return Task.Run(TryOpen);
    }

    /// <summary>Opens the default audio device, or returns null (with a line in the log) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        AlsaMessages.Install();
        try
        {
            RL.InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"No sound: the audio library could not be loaded ({e.Message}).");
            return null;
        }
        if (!RL.IsAudioDeviceReady())
        {
            Log.Info("No audio device: the game runs silently.");
            return null;
        }
        return new RaylibAudioOutput();
    }

    public void Play(SoundClip clip, float volume = 1f)
    {
        if (_disposed)
        {
            return;
        }
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var wave = RL.LoadWaveFromMemory(".wav", clip.ToWav());
            if (!RL.IsWaveValid(wave))
            {
                Log.Warning($"Sound '{clip.Name}' could not be loaded.");
                return;
            }
            sound = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
            _sounds[clip] = sound;
        }
        RL.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(sound);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var sound in _sounds.Values)
        {
            RL.UnloadSound(sound);
        }
        _sounds.Clear();
        RL.CloseAudioDevice();
    }
}
