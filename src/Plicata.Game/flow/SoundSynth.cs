using Plicata.Engine.Audio;

/// <summary>Makes the game's short effects from sine waves with soft attack and release, so none clicks.</summary>
public static class SoundSynth
{
    /// <summary>A tone gliding from one frequency to another: the paper-like swish of a fold.</summary>
    public static SoundClip Sweep(string name, float fromHz, float toHz, float seconds, int sampleRate)
    {
        var n = (int)(seconds * sampleRate);
        var samples = new short[n];
        var phase = 0d;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var hz = fromHz + (toHz - fromHz) * t;
            phase += 2d * Math.PI * hz / sampleRate;
            samples[i] = ToSample((float)Math.Sin(phase) * Envelope(t, 0.08f, 0.5f) * 0.5f);
        }
        return new SoundClip(name, samples, sampleRate);
    }

    /// <summary>A low tone with its octave and a slow tremble: the sound of a wrong order.</summary>
    public static SoundClip Buzz(string name, float hz, float seconds, int sampleRate)
    {
        var n = (int)(seconds * sampleRate);
        var samples = new short[n];
        for (var i = 0; i < n; i++)
        {
            var time = i / (double)sampleRate;
            var t = i / (float)n;
            var wave = Math.Sin(2d * Math.PI * hz * time) * 0.6 + Math.Sin(4d * Math.PI * hz * time) * 0.3;
            var tremble = 0.75 + 0.25 * Math.Sin(2d * Math.PI * 18d * time);
            samples[i] = ToSample((float)(wave * tremble) * Envelope(t, 0.03f, 0.3f) * 0.5f);
        }
        return new SoundClip(name, samples, sampleRate);
    }

    /// <summary>Notes one after another, each ringing on under the next: the chime of a completed level.</summary>
    public static SoundClip Chime(string name, float[] notesHz, float noteSeconds, int sampleRate)
    {
        const float ringSeconds = 0.45f;
        var noteSamples = (int)(noteSeconds * sampleRate);
        var ring = (int)(ringSeconds * sampleRate);
        var n = noteSamples * (notesHz.Length - 1) + ring;
        var mix = new float[n];
        for (var k = 0; k < notesHz.Length; k++)
        {
            var start = k * noteSamples;
            for (var i = 0; i < ring && start + i < n; i++)
            {
                var time = i / (double)sampleRate;
                var decay = MathF.Exp(-5f * i / ring);
                var attack = MathF.Min(1f, i / (0.005f * sampleRate));
                mix[start + i] += (float)Math.Sin(2d * Math.PI * notesHz[k] * time) * decay * attack * 0.3f;
            }
        }
        var samples = new short[n];
        for (var i = 0; i < n; i++)
        {
            samples[i] = ToSample(mix[i]);
        }
        return new SoundClip(name, samples, sampleRate);
    }

    private static float Envelope(float t, float attack, float release)
    {
        var up = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        var down = release > 0f ? MathF.Min(1f, (1f - t) / release) : 1f;
        return MathF.Max(0f, MathF.Min(up, down));
    }

    private static short ToSample(float value) => (short)(Math.Clamp(value, -1f, 1f) * short.MaxValue);
}
