namespace Brickway.Game.Core.Progress;

/// <summary>The saved progress. Field order is the key order of the stored JSON.</summary>
public sealed class GameData
{
    public long Money;
    public int Level = 1;
    public int Diff;
    public int Sound = 1;
    public int StartBlock;
    public string Name = "Player";
    public int Vibrate = 1;
    public int HighPerformance = 1;

    /// <summary>
    /// Races started so far (a record from before it was kept counts as a new player's only on level 1): the first
    /// few show the hint from their start.
    /// </summary>
    public int Races;

    /// <summary>
    /// The most start bricks the upgrades go to: far beyond what a player buys (the price grows by 400 a brick), and
    /// a stack the start of a match still builds at once.
    /// </summary>
    public const int MaxStartBlock = 1000;

    /// <summary>A new player's first races, which show the controls' hint from their start.</summary>
    public const int StartHintRaces = 3;

    /// <summary>
    /// Brings values a hand-edited record may hold into what the game plays with, adding a line to
    /// <paramref name="warnings"/> for each: a level below 1 reads as 1; a step outside 0–2 is the level's own
    /// ((level − 1) mod 3); gold below 0 is 0; start bricks stay within 0 and <see cref="MaxStartBlock"/>; the
    /// switches are 0 or 1.
    /// </summary>
    public void Sanitize(List<string> warnings)
    {
        Level = Clamp(warnings, "Level", Level, 1, int.MaxValue);
        if (Diff is < 0 or > 2)
        {
            int own = (Level - 1) % 3;
            warnings.Add($"'Diff' holds {Diff}, not 0 to 2; it reads as {own}, the step of level {Level}");
            Diff = own;
        }

        Money = Money < 0 ? Warn(warnings, "Money", Money, 0L) : Money;
        StartBlock = Clamp(warnings, "StartBlock", StartBlock, 0, MaxStartBlock);
        Sound = Clamp(warnings, "Sound", Sound, 0, 1);
        Vibrate = Clamp(warnings, "Vibrate", Vibrate, 0, 1);
        HighPerformance = Clamp(warnings, "HighPerformance", HighPerformance, 0, 1);
        Races = Clamp(warnings, "Races", Races, 0, int.MaxValue);
    }

    /// <summary>Moves on to the next level and difficulty step together (the step wraps from 2 to 0); the level stops at the largest one.</summary>
    public void AdvanceLevel()
    {
        Level = Level == int.MaxValue ? Level : Level + 1;
        Diff += 1;
        if (Diff > 2)
        {
            Diff = 0;
        }
    }

    private static int Clamp(List<string> warnings, string field, int value, int min, int max) =>
        value < min ? Warn(warnings, field, value, min) : value > max ? Warn(warnings, field, value, max) : value;

    private static T Warn<T>(List<string> warnings, string field, T value, T reads)
    {
        warnings.Add($"'{field}' holds {value}, out of range; it reads as {reads}");
        return reads;
    }
}
