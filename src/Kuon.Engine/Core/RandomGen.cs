namespace Kuon.Engine.Core;

/// <summary>The one shared uniform random generator of the process.</summary>
public static class RandomGen
{
    private static Random rng = new();

    public static void Seed(int seed) => rng = new Random(seed);

    /// <summary>An integer in [min, max); min when the two are equal or reversed.</summary>
    public static int Range(int min, int max)
    {
        if (Scripted != null && Scripted.Count > 0) return Scripted.Dequeue();
        return max <= min ? min : rng.Next(min, max);
    }

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    public static float Value => (float)rng.NextDouble();

    /// <summary>Test hook: a fixed sequence of integer draws, consumed in order, then the generator again.</summary>
    public static Queue<int>? Scripted { get; set; }
}
