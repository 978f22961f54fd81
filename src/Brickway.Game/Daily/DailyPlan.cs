using System.Globalization;

namespace Brickway.Game.Daily;

/// <summary>
/// The day's race, made from the UTC date alone, so it is the same for everyone on that day on every machine: its
/// environment and step (a level of the second round of environments, where the bots are full grown), and the seed
/// every draw of the race comes from (the bots' personalities, their choices, the boxes' bricks).
/// </summary>
public sealed record DailyPlan(DateOnly Date, int Seed, int Level, int Diff)
{
    /// <summary>The first level the daily races are drawn from: the bots are at their full strength from there.</summary>
    public const int FirstLevel = 16;

    /// <summary>How a day is written, here and in daily.json.</summary>
    public const string DateFormat = "yyyy-MM-dd";

    private const int Environments = 5;

    public string DateText => Date.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>The race of <paramref name="date"/> (a UTC date).</summary>
    public static DailyPlan Of(DateOnly date)
    {
        // FNV-1a over the date's text: stable on every machine and runtime (unlike string hash codes).
        uint hash = 2166136261;
        foreach (char c in date.ToString(DateFormat, CultureInfo.InvariantCulture))
        {
            hash = (hash ^ c) * 16777619;
        }

        int seed = (int)(hash & 0x7FFFFFFF);
        int environment = (int)(hash % Environments);
        int diff = (int)(hash / Environments % 3);
        return new DailyPlan(date, seed, FirstLevel + (environment * 3) + diff, diff);
    }

    /// <summary>The UTC date of a clock's reading.</summary>
    public static DateOnly Today(DateTime now) =>
        DateOnly.FromDateTime(now.Kind == DateTimeKind.Utc ? now : now.ToUniversalTime());
}
