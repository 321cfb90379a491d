namespace Knobworks.Engine;

/// <summary>The random generator of one run.</summary>
internal sealed class RandomSource(int? seed)
{
    public int? Seed { get; private set; } = seed;
    public System.Random Generator { get; private set; } = seed is { } s ? new System.Random(s) : new System.Random();

    public void SetSeed(int? seed)
    {
        Seed = seed;
        Generator = seed is { } s ? new System.Random(s) : new System.Random();
    }
}

/// <summary>The one random generator of the run; seed it (for example with --seed) to repeat a run exactly.</summary>
public static class GameRandom
{
    private static System.Random Generator => EngineRuntime.Current.Random.Generator;

    /// <summary>The seed in use, or null when the generator was seeded from the clock.</summary>
    public static int? Seed => EngineRuntime.Current.Random.Seed;

    public static void SetSeed(int? seed) => EngineRuntime.Current.Random.SetSeed(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)Generator.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Generator.NextDouble() * (max - min);

    /// <summary>An int in [min, max): the upper bound is excluded, an empty range gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Generator.Next(min, max);

    /// <summary>Shuffles a list in place.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var generator = Generator;
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = generator.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
