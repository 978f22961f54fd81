namespace Brickway.Game.Core.Progress;

/// <summary>
/// The saved progress. Its fields are declared once, in <see cref="Fields"/>: key, kind, default and what the game
/// plays with; a new record holds the defaults, and the stored JSON has the table's keys in the table's order.
/// </summary>
public sealed class GameData
{
    public long Money;
    public int Level;
    public int Diff;
    public int Sound;
    public int StartBlock;
    public string Name = null!;
    public int Vibrate;
    public int HighPerformance;

    /// <summary>
    /// Races started so far (a record from before it was kept counts as a new player's only on level 1): the first
    /// few show the hint from their start.
    /// </summary>
    public int Races;

    /// <summary>A record of the defaults.</summary>
    public GameData()
    {
        foreach (RecordField field in Fields)
        {
            field.Reset(this);
        }
    }

    /// <summary>
    /// Every field of the record, in the stored JSON's key order. A level past <see cref="MaxLevel"/> is that; a step
    /// outside 0–2 is the level's own ((level − 1) mod 3); gold below 0 is 0; start bricks stay within 0 and
    /// <see cref="MaxStartBlock"/>; the switches (sound, vibration, graphics) are 0 or 1; a name past
    /// <see cref="MaxNameLength"/> is cut.
    /// </summary>
    public static IReadOnlyList<RecordField> Fields { get; } =
    [
        RecordField.Whole("Money", 0, 0, long.MaxValue, d => d.Money, (d, v) => d.Money = v, wide: true),
        RecordField.Whole("Level", 1, 1, MaxLevel, d => d.Level, (d, v) => d.Level = (int)v),
        RecordField.Whole("Diff", 0, 0, 2, d => d.Diff, (d, v) => d.Diff = (int)v)
            .OutOfRange((d, v) => ((d.Level - 1) % 3, $"'Diff' holds {v}, not 0 to 2; it reads as {(d.Level - 1) % 3}, the step of level {d.Level}")),
        RecordField.Whole("Sound", 1, 0, 1, d => d.Sound, (d, v) => d.Sound = (int)v),
        RecordField.Whole("StartBlock", 0, 0, MaxStartBlock, d => d.StartBlock, (d, v) => d.StartBlock = (int)v),
        RecordField.Text("Name", "Player", MaxNameLength, d => d.Name, (d, v) => d.Name = v),
        RecordField.Whole("Vibrate", 1, 0, 1, d => d.Vibrate, (d, v) => d.Vibrate = (int)v),
        RecordField.Whole("HighPerformance", 1, 0, 1, d => d.HighPerformance, (d, v) => d.HighPerformance = (int)v),
        RecordField.Whole("Races", 0, 0, int.MaxValue, d => d.Races, (d, v) => d.Races = (int)v),
    ];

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
    /// Brings values a hand-edited record may hold into what the game plays with, field by field as
    /// <see cref="Fields"/> says, adding a line to <paramref name="warnings"/> for each.
    /// </summary>
    public void Sanitize(List<string> warnings)
    {
        foreach (RecordField field in Fields)
        {
            field.Check(this, warnings);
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
}
