namespace Kerbside.Game.Content;

/// <summary>
/// Deterministic variation for laying out the town (building sizes, colours, tree spots). Seeded
/// from the map and the element's name, so the same map always builds the same town and the
/// game's own random draws (<c>Rng</c>) are never touched by the builder.
/// </summary>
public struct LayoutNoise
{
    private ulong _state;

    public LayoutNoise(int seed, string salt)
    {
        ulong h = 1469598103934665603UL ^ (ulong)(uint)seed;
        foreach (char c in salt) { h ^= c; h *= 1099511628211UL; }
        _state = h == 0 ? 0x9E3779B97F4A7C15UL : h;
        Next();
    }

    private ulong Next()
    {
        // splitmix64
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [a, b).</summary>
    public float Range(float a, float b) => a + (b - a) * (float)((Next() >> 11) * (1.0 / (1UL << 53)));

    /// <summary>An int in [a, b).</summary>
    public int Range(int a, int b) => b <= a ? a : a + (int)(Next() % (ulong)(b - a));

    public bool Chance(float p) => Range(0f, 1f) < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
