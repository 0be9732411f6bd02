/// <summary>
/// A small seeded random source (PCG-XSH-RR, 64-bit state, 32-bit output) that gives the same numbers on every
/// run, machine and runtime: the level generator and the daily puzzle draw from it, never from the platform's
/// random source, whose algorithm is not fixed.
/// </summary>
public sealed class Pcg32
{
    private const ulong Multiplier = 6364136223846793005UL;

    private ulong _state;
    private readonly ulong _increment;

    /// <summary>A source for <paramref name="seed"/> on <paramref name="stream"/>: two streams of one seed never share numbers.</summary>
    public Pcg32(ulong seed, ulong stream = 0)
    {
        _increment = (stream << 1) | 1UL;
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        var old = _state;
        _state = unchecked(old * Multiplier + _increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rotation = (int)(old >> 59);
        return (xorShifted >> rotation) | (xorShifted << ((-rotation) & 31));
    }

    /// <summary>A whole number in [0, <paramref name="bound"/>), without the bias of a plain remainder.</summary>
    public int Next(int bound)
    {
        if (bound <= 1)
        {
            return 0;
        }
        var b = (uint)bound;
        var threshold = unchecked(0u - b) % b;
        while (true)
        {
            var r = NextUInt();
            if (r >= threshold)
            {
                return (int)(r % b);
            }
        }
    }

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public int Range(int min, int max) => min + Next(max - min + 1);

    /// <summary>A number in [0, 1) with 24 bits of precision, the same everywhere.</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>True with probability <paramref name="p"/>.</summary>
    public bool Chance(float p) => NextFloat() < p;

    /// <summary>Shuffles <paramref name="list"/> in place (Fisher–Yates).</summary>
    public void Shuffle<T>(IList<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>One element of a non-empty list.</summary>
    public T Pick<T>(IReadOnlyList<T> list) => list[Next(list.Count)];
}
