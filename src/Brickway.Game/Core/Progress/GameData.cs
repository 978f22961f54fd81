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

    /// <summary>
    /// The highest level kept: far past any played (a level takes half a minute), and low enough that every reward
    /// and price stays a plain number. A record beyond it is brought back to it at load.
    /// </summary>
    public const int MaxLevel = 1_000_000;

    /// <summary>The longest name kept, as the lobby's field takes it; a longer stored one is cut at load.</summary>
    public const int MaxNameLength = 40;

    /// <summary>A new player's first races, which show the controls' hint from their start.</summary>
    public const int StartHintRaces = 3;

    /// <summary>
    /// Brings values a hand-edited record may hold into what the game plays with, adding a line to
    /// <paramref name="warnings"/> for each: a level below 1 reads as 1; a step outside 0–2 is the level's own
    /// ((level − 1) mod 3); a level past <see cref="MaxLevel"/> is that; gold below 0 is 0; a name past
    /// <see cref="MaxNameLength"/> is cut; start bricks stay within 0 and <see cref="MaxStartBlock"/>; the
    /// switches are 0 or 1.
    /// </summary>
    public void Sanitize(List<string> warnings)
    {
        Level = Clamp(warnings, "Level", Level, 1, MaxLevel);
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
        if (Name.Length > MaxNameLength)
        {
            warnings.Add($"'Name' is {Name.Length} characters long; it is cut to its first {MaxNameLength}");
            Name = Cut(Name, MaxNameLength);
        }
    }

    /// <summary>Adds gold (a reward), stopping at the most a record holds rather than wrapping.</summary>
    public void AddGold(long amount) => Money = amount > 0 && Money > long.MaxValue - amount ? long.MaxValue : Money + amount;

    /// <summary>The first <paramref name="length"/> characters, never half of a pair.</summary>
    public static string Cut(string text, int length)
    {
        if (text.Length <= length)
        {
            return text;
        }

        return text[..(char.IsHighSurrogate(text[length - 1]) ? length - 1 : length)];
    }

    /// <summary>Moves on to the next level and difficulty step together (the step wraps from 2 to 0); the level stops at <see cref="MaxLevel"/>.</summary>
    public void AdvanceLevel()
    {
        Level = Level >= MaxLevel ? MaxLevel : Level + 1;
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
