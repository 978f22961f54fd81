namespace Brickway.Game.Tests.Bots;

/// <summary>Races of a batch of seeds run several at once (each runtime keeps its own game); results in seed order.</summary>
internal static class SeedBatch
{
    public static T[] Run<T>(int firstSeed, int count, Func<int, T> race)
    {
        var results = new T[count];
        Parallel.For(0, count, i => results[i] = race(firstSeed + i));
        return results;
    }
}
