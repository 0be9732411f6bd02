using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Ui;

/// <summary>
/// Bursts of particles on a canvas, drawn as small squares of <see cref="sprite"/> (a soft dot by default) in the
/// effect's own units around its pivot. Play starts the bursts; Stop ends emission but lets live particles finish;
/// Clear removes the live ones. <see cref="IsAlive"/> is true while bursts remain or particles live, here or (by
/// default) in any child effect. Time is the frame's scaled time unless <see cref="useUnscaledTime"/>.
/// <see cref="Fireworks"/> and <see cref="TapBurst"/> set up the two effects the game uses.
/// </summary>
public class ParticleEffect : Component
{
    private static Texture? _dot;

    public Sprite? sprite;

    public int particlesPerBurst = 24;

    public int bursts = 1;

    public float burstIntervalSeconds = 0.3f;

    /// <summary>Each burst after the first centres at a random point of this box around the pivot (canvas units).</summary>
    public Vector2 burstSpread;

    public float lifetimeSeconds = 0.8f;

    public float speedMin = 200f;

    public float speedMax = 500f;

    /// <summary>Canvas units per second squared, y up.</summary>
    public Vector2 gravity = new(0f, -600f);

    public float startSize = 20f;

    public float endSize;

    public Color[] colors = [Color.White];

    public bool playOnAwake;

    public bool loop;

    public bool useUnscaledTime;

    public int seed = 1;

    [NonSerialized] private Particle[] _particles = [];
    [NonSerialized] private int _live;
    [NonSerialized] private int _burstsLeft;
    [NonSerialized] private float _untilBurst;
    [NonSerialized] private Random? _random;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public Color Color;
    }

    /// <summary>True while bursts remain to be fired.</summary>
    public bool isPlaying => _burstsLeft != 0;

    public int particleCount => _live;

    /// <summary>The soft round dot particles are drawn with when no sprite is given.</summary>
    public static Texture DefaultDot => _dot ??= MakeDot(32);

    protected internal override void Awake()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    public void Play()
    {
        _random ??= new Random(seed);
        _burstsLeft = loop ? -1 : Math.Max(1, bursts);
        _untilBurst = 0f;
        Emit();
    }

    public void Stop() => _burstsLeft = 0;

    public void Clear() => _live = 0;

    public bool IsAlive(bool withChildren = true)
    {
        if (isPlaying || _live > 0)
        {
            return true;
        }
        if (!withChildren)
        {
            return false;
        }
        foreach (var child in sceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: false))
        {
            if (child != this && child.IsAlive(false))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A celebration: several wide bursts of bright colours over about a second.</summary>
    public void Fireworks()
    {
        particlesPerBurst = 40;
        bursts = 4;
        burstIntervalSeconds = 0.25f;
        burstSpread = new Vector2(700f, 600f);
        lifetimeSeconds = 1.1f;
        speedMin = 250f;
        speedMax = 650f;
        gravity = new Vector2(0f, -500f);
        startSize = 22f;
        endSize = 4f;
        colors = [new Color(1f, 0.85f, 0.2f, 1f), new Color(1f, 0.35f, 0.35f, 1f), new Color(0.4f, 0.8f, 1f, 1f), new Color(0.6f, 1f, 0.5f, 1f), new Color(1f, 0.5f, 0.9f, 1f)];
        loop = false;
    }

    /// <summary>A small quick puff where a finger presses.</summary>
    public void TapBurst()
    {
        particlesPerBurst = 10;
        bursts = 1;
        burstSpread = Vector2.Zero;
        lifetimeSeconds = 0.35f;
        speedMin = 120f;
        speedMax = 260f;
        gravity = Vector2.Zero;
        startSize = 14f;
        endSize = 2f;
        colors = [new Color(1f, 1f, 1f, 0.9f)];
        loop = false;
    }

    protected internal override void Update()
    {
        var dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        for (var i = 0; i < _live;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= lifetimeSeconds)
            {
                _particles[i] = _particles[--_live];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (_burstsLeft != 0)
        {
            _untilBurst -= dt;
            if (_untilBurst <= 0f)
            {
                Emit();
            }
        }
    }

    private void Emit()
    {
        if (_burstsLeft == 0)
        {
            return;
        }
        var random = _random ??= new Random(seed);
        var centre = Vector2.Zero;
        var firstBurst = _burstsLeft == (loop ? -1 : Math.Max(1, bursts)) && _live == 0;
        if (!firstBurst && burstSpread != Vector2.Zero)
        {
            centre = new Vector2(((float)random.NextDouble() - 0.5f) * burstSpread.X, ((float)random.NextDouble() - 0.5f) * burstSpread.Y);
        }
        var needed = _live + particlesPerBurst;
        if (_particles.Length < needed)
        {
            Array.Resize(ref _particles, Math.Max(needed, _particles.Length * 2));
        }
        var colour = colors.Length > 0 ? colors[random.Next(colors.Length)] : Color.White;
        for (var i = 0; i < particlesPerBurst; i++)
        {
            var angle = (float)(random.NextDouble() * Math.PI * 2.0);
            var speed = speedMin + (float)random.NextDouble() * (speedMax - speedMin);
            _particles[_live++] = new Particle
            {
                Position = centre,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Color = colour,
            };
        }
        if (_burstsLeft > 0)
        {
            _burstsLeft--;
        }
        _untilBurst = burstIntervalSeconds;
    }

    /// <summary>One live particle for drawing: position in own units, size and colour.</summary>
    internal void GetParticle(int index, out Vector2 position, out float size, out Color color)
    {
        var p = _particles[index];
        var t = lifetimeSeconds > 0f ? p.Age / lifetimeSeconds : 1f;
        position = p.Position;
        size = startSize + (endSize - startSize) * t;
        color = p.Color.WithAlpha(p.Color.A * (1f - t * t));
    }

    private static Texture MakeDot(int size)
    {
        var pixels = new byte[size * size * 4];
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                var a = Math.Clamp(1f - d, 0f, 1f);
                var i = (y * size + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(MathF.Sqrt(a) * 255f);
            }
        }
        return Texture.FromPixels("particle dot", size, size, pixels);
    }
}
