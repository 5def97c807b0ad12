namespace Kerbside.Engine.Core;

/// <summary>
/// Every random draw of the game. Seeded by the host (--seed) or the test, so the same seed and
/// inputs give the same run.
/// </summary>
public static class Rng
{
#pragma warning disable CA5394, RS0030 // game randomness, not security; the one home of System.Random
    // Per thread, so game tests playing side by side each keep the sequence of their own seed.
    [ThreadStatic] private static Random? _threadRandom;
    [ThreadStatic] private static int? _threadSeed;

    private static Random Current => _threadRandom ??= new Random(CurrentSeed);

    public static int CurrentSeed => _threadSeed ?? 1;

    public static void Seed(int seed)
    {
        _threadSeed = seed;
        _threadRandom = new Random(seed);
    }

    /// <summary>A float drawn uniformly from [a, b], both ends included.</summary>
    public static float Range(float a, float b)
    {
        if (a == b) return a;
        // NextDouble is [0, 1); stretch by one ulp-ish step so b itself can come out.
        double u = Current.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(a + (b - a) * u);
    }

    /// <summary>An int drawn uniformly from [a, b); returns a when b ≤ a.</summary>
    public static int Range(int a, int b) => b <= a ? a : Current.Next(a, b);

    /// <summary>A float from [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static bool Chance(float probability) => Current.NextDouble() < probability;
#pragma warning restore CA5394, RS0030
}
