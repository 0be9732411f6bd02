using Plicata.Engine.Scene;

namespace Plicata.Engine.Audio;

/// <summary>
/// A sound that plays from a scene object through the world's audio output. It counts as playing for the clip's
/// length in real time (sound is not slowed by the time scale), or until stopped when it loops; deactivating its
/// object stops it. The output itself mixes one-shots, so a looping source starts the clip again each time round.
/// </summary>
public class AudioSource : Component
{
    public SoundClip? clip;

    public float volume = 1f;

    public bool loop;

    public bool playOnAwake;

    [NonSerialized] private bool _playing;

    /// <summary>Seconds played since the last <see cref="Play"/>, counted from the start of the current round when looping.</summary>
    [NonSerialized] public float time;

    public bool isPlaying => _playing;

    /// <summary>Starts the clip from its beginning; without a clip nothing plays.</summary>
    public void Play()
    {
        time = 0f;
        _playing = clip != null;
        if (clip != null)
        {
            world.Audio.Play(clip, volume);
        }
    }

    public void Stop()
    {
        _playing = false;
        time = 0f;
    }

    protected internal override void Awake()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        if (!_playing || clip == null)
        {
            return;
        }
        time += Time.UnscaledDeltaTime;
        var length = clip.DurationSeconds;
        if (time < length)
        {
            return;
        }
        if (loop && length > 0f)
        {
            time %= length;
            world.Audio.Play(clip, volume);
        }
        else
        {
            _playing = false;
        }
    }
}
