namespace Knobworks.Engine;

/// <summary>The one random generator of the run; seed it (for example with --seed) to repeat a run exactly.</summary>
public static class GameRandom
{
    private static System.Random generator = new();

    /// <summary>The seed in use, or null when the generator was seeded from the clock.</summary>
    public static int? Seed { get; private set; }

    public static void SetSeed(int? seed)
    {
        Seed = seed;
        generator = seed is { } s ? new System.Random(s) : new System.Random();
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)generator.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)generator.NextDouble() * (max - min);

    /// <summary>An int in [min, max): the upper bound is excluded, an empty range gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : generator.Next(min, max);

    /// <summary>Shuffles a list in place.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = generator.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
