using System.Globalization;
using System.Text;
using System.Text.Json;
using Brickway.Game.Bots;

namespace Brickway.App;

/// <summary>How `--simulate` and `--merge` print: a table to read, or rows for a program.</summary>
public enum SimulationFormat
{
    Table,
    Csv,
    Jsonl,
}

/// <summary>Where the level of a batch came from.</summary>
public enum LevelSource
{
    /// <summary>Given with --level.</summary>
    Option,

    /// <summary>The saved progress's level.</summary>
    Saved,

    /// <summary>No saved progress: the first level.</summary>
    First,
}

/// <summary>
/// What a batch of simulated races is: the level, the races (all of them, <see cref="Races"/>, from seed
/// <see cref="Seed"/>), who runs the player, and the share of them this run races: races <see cref="First"/> up to
/// <see cref="End"/> (0-based, the end not included), shard <see cref="Shard"/> of <see cref="Shards"/>.
/// </summary>
public sealed record SimulationBatch(int Level, int Diff, string Map, LevelSource Source, int Races, int Seed, PlayerPilot Pilot, int Shard = 1, int Shards = 1)
{
    public int First => ShardStart(Shard - 1, Shards, Races);

    public int End => ShardStart(Shard, Shards, Races);

    /// <summary>Races in this run's share.</summary>
    public int Count => End - First;

    /// <summary>Where shard <paramref name="k"/> (0-based) of <paramref name="m"/> begins: the races are cut into runs as even as whole races allow.</summary>
    public static int ShardStart(int k, int m, int races) => (int)((long)k * races / m);

    /// <summary>The word of <see cref="Source"/> in the rows of csv and jsonl.</summary>
    public string SourceWord => Word(Source);

    /// <summary>The source of a word <see cref="SourceWord"/> gives; false for any other text.</summary>
    public static bool TryParseSource(string word, out LevelSource source)
    {
        foreach (LevelSource s in Enum.GetValues<LevelSource>())
        {
            if (Word(s) == word)
            {
                source = s;
                return true;
            }
        }

        source = default;
        return false;
    }

    private static string Word(LevelSource source) => source.ToString().ToLowerInvariant();
}

/// <summary>
/// Prints a batch: its header, one row per race, the totals. The table is for reading (times to a hundredth); csv
/// (one header line, then a row per race and a row "total") and jsonl (an object per race, then one "total" object)
/// are for programs, with every race's time exact, so that `--merge` of shards prints what one run of all of them
/// would, to the byte.
/// </summary>
public sealed class SimulationReport(TextWriter output, SimulationFormat format, SimulationBatch batch)
{
    private const string RowFormat = "{0,-6} {1,-11} {2,-7} {3,8} {4,8} {5,11} {6,7} {7,8} {8,6}";

    private static readonly string[] CsvColumns =
    [
        "race", "races", "seed", "level", "map", "difficulty", "level_from", "pilot", "winner", "time_s", "bridges",
        "bridges_by_floor", "knockdowns", "bricks", "drowned", "drowned_before_first_brick", "place",
    ];

    private readonly List<RaceResult> results = [];

    /// <summary>The races printed so far.</summary>
    public IReadOnlyList<RaceResult> Results => results;

    public static string CsvHeader { get; } = string.Join(',', CsvColumns);

    public void WriteHeader()
    {
        switch (format)
        {
            case SimulationFormat.Table:
                string pilot = batch.Pilot switch
                {
                    PlayerPilot.Bot => "the player run by the bots' mind",
                    PlayerPilot.Newcomer => "the player run by the newcomer model",
                    _ => "the player standing still",
                };
                string source = batch.Source switch
                {
                    LevelSource.Option => "from --level",
                    LevelSource.Saved => "saved",
                    _ => "the first: no saved progress",
                };
                output.WriteLine(Invariant($"# Brickway race simulation: level {batch.Level} ({batch.Map}, {source}), difficulty step {batch.Diff}, {batch.Races} {(batch.Races == 1 ? "race" : "races")} from seed {batch.Seed}{Share()}, {pilot}"));
                output.WriteLine(Row("race", "seed", "winner", "time_s", "bridges", "knockdowns", "bricks", "drowned", "place"));
                break;
            case SimulationFormat.Csv:
                output.WriteLine(CsvHeader);
                break;
        }

        output.Flush();
    }

    /// <summary>Race <paramref name="index"/> (0-based, over the whole batch).</summary>
    public void WriteRace(int index, RaceResult race)
    {
        results.Add(race);
        switch (format)
        {
            case SimulationFormat.Table:
                output.WriteLine(Row(
                    Count(index + 1),
                    Count(race.Seed),
                    race.Finished ? Count((int)race.Winner) : "-",
                    Seconds(race.RaceTime),
                    Count(race.BridgesPainted),
                    Count(race.KnockDowns),
                    Count(race.BricksGathered),
                    Count(race.Drowned),
                    Count(race.PlayerPlace)));
                break;
            case SimulationFormat.Csv:
                output.WriteLine(string.Join(',',
                    Count(index + 1), Count(batch.Races), Count(race.Seed), Count(batch.Level), Csv(batch.Map), Count(batch.Diff), batch.SourceWord,
                    CommandLine.PilotWord(batch.Pilot), race.Finished ? Count((int)race.Winner) : string.Empty,
                    race.Finished ? Exact(race.RaceTime) : string.Empty, Count(race.BridgesPainted), string.Join(';', race.BridgesByFloor.Select(Count)),
                    Count(race.KnockDowns), Count(race.BricksGathered), Count(race.Drowned), Count(race.DrownedBeforeFirstBrick), Count(race.PlayerPlace)));
                break;
            default:
                output.WriteLine(Json(w =>
                {
                    w.WriteNumber("race", index + 1);
                    w.WriteNumber("races", batch.Races);
                    w.WriteNumber("seed", race.Seed);
                    w.WriteNumber("level", batch.Level);
                    w.WriteString("map", batch.Map);
                    w.WriteNumber("difficulty", batch.Diff);
                    w.WriteString("level_from", batch.SourceWord);
                    w.WriteString("pilot", CommandLine.PilotWord(batch.Pilot));
                    if (race.Finished)
                    {
                        w.WriteNumber("winner", (int)race.Winner);
                        w.WriteNumber("time_s", race.RaceTime);
                    }
                    else
                    {
                        w.WriteNull("winner");
                        w.WriteNull("time_s");
                    }

                    w.WriteNumber("bridges", race.BridgesPainted);
                    w.WriteStartArray("bridges_by_floor");
                    foreach (int n in race.BridgesByFloor)
                    {
                        w.WriteNumberValue(n);
                    }

                    w.WriteEndArray();
                    w.WriteNumber("knockdowns", race.KnockDowns);
                    w.WriteNumber("bricks", race.BricksGathered);
                    w.WriteNumber("drowned", race.Drowned);
                    w.WriteNumber("drowned_before_first_brick", race.DrownedBeforeFirstBrick);
                    w.WriteNumber("place", race.PlayerPlace);
                }));
                break;
        }

        output.Flush();
    }

    /// <summary>A signal ended the batch early (the table says so; the rows of csv and jsonl show it by their number).</summary>
    public void WriteStopped(int run)
    {
        if (format == SimulationFormat.Table)
        {
            output.WriteLine(Invariant($"# stopped by a signal after {run} of {batch.Count} races"));
        }
    }

    public void WriteTotals()
    {
        int finished = 0;
        float time = 0f;
        int bridges = 0;
        int knockDowns = 0;
        int bricks = 0;
        int drowned = 0;
        int drownedDry = 0;
        var wins = new int[7];
        int placeSum = 0;
        foreach (RaceResult r in results)
        {
            placeSum += r.PlayerPlace;
            bridges += r.BridgesPainted;
            knockDowns += r.KnockDowns;
            bricks += r.BricksGathered;
            drowned += r.Drowned;
            drownedDry += r.DrownedBeforeFirstBrick;
            wins[r.Finished ? (int)r.Winner : 0]++;
            if (r.Finished)
            {
                finished++;
                time += r.RaceTime;
            }
        }

        int n = results.Count;
        float meanTime = finished > 0 ? time / finished : float.NaN;
        float drownedMean = n > 0 ? (float)drowned / n : float.NaN;
        float placeMean = n > 0 ? (float)placeSum / n : float.NaN;
        float rate = n > 0 ? (100f * wins[1]) / n : float.NaN;
        switch (format)
        {
            case SimulationFormat.Table:
                output.WriteLine(Row("total", "-", Invariant($"{finished}/{n}"), finished > 0 ? Seconds(meanTime) : "-", Count(bridges), Count(knockDowns), Count(bricks),
                    n > 0 ? drownedMean.ToString("0.00", CultureInfo.InvariantCulture) : "-", n > 0 ? placeMean.ToString("0.00", CultureInfo.InvariantCulture) : "-"));
                output.WriteLine(Invariant($"# wins by slot: 1={wins[1]} 2={wins[2]} 3={wins[3]} 4={wins[4]} 5={wins[5]} 6={wins[6]} none={wins[0]}; the player won {wins[1]} of {n} ({(n > 0 ? rate.ToString("0.0", CultureInfo.InvariantCulture) : "-")} %)"));
                output.WriteLine(Invariant($"# winner: colour slot of the first runner on the finish (1 is the player), - when none got there within {RaceSetup.DefaultTimeLimit:0} s; total time_s: mean over the finished races"));
                output.WriteLine("# place: the player's place, 1-6 (behind the winner by floor and distance up the course, a runner in the water or out of the race last); total: the mean");
                output.WriteLine(Invariant($"# drowned: bots that fell into the water in the race (out of it from then on); total: the mean per race, {drowned} in all, {drownedDry} before their first brick"));
                break;
            case SimulationFormat.Csv:
                // The totals in the races' columns: finished/run as the winner, the mean time of the finished races,
                // the sums of the counts, the means of drowned and place.
                output.WriteLine(string.Join(',',
                    "total", Count(batch.Races), string.Empty, Count(batch.Level), Csv(batch.Map), Count(batch.Diff), batch.SourceWord, CommandLine.PilotWord(batch.Pilot),
                    Invariant($"{finished}/{n}"), finished > 0 ? Exact(meanTime) : string.Empty, Count(bridges), string.Empty, Count(knockDowns), Count(bricks),
                    n > 0 ? Exact(drownedMean) : string.Empty, Count(drownedDry), n > 0 ? Exact(placeMean) : string.Empty));
                break;
            default:
                output.WriteLine(Json(w =>
                {
                    w.WriteStartObject("total");
                    w.WriteNumber("races", n);
                    w.WriteNumber("finished", finished);
                    Number(w, "mean_time_s", meanTime);
                    w.WriteNumber("bridges", bridges);
                    w.WriteNumber("knockdowns", knockDowns);
                    w.WriteNumber("bricks", bricks);
                    w.WriteNumber("drowned", drowned);
                    w.WriteNumber("drowned_before_first_brick", drownedDry);
                    Number(w, "mean_drowned", drownedMean);
                    Number(w, "mean_place", placeMean);
                    w.WriteStartObject("wins");
                    for (int slot = 1; slot <= 6; slot++)
                    {
                        w.WriteNumber(Count(slot), wins[slot]);
                    }

                    w.WriteNumber("none", wins[0]);
                    w.WriteEndObject();
                    Number(w, "player_win_percent", rate);
                    w.WriteEndObject();
                }));
                break;
        }

        output.Flush();
    }

    /// <summary>", shard K of M (races a-b)" for a shard's table; nothing for a whole batch.</summary>
    private string Share()
    {
        if (batch.Shards == 1)
        {
            return string.Empty;
        }

        string races = batch.Count switch
        {
            0 => "no races",
            1 => Invariant($"race {batch.First + 1}"),
            _ => Invariant($"races {batch.First + 1}-{batch.End}"),
        };
        return Invariant($", shard {batch.Shard} of {batch.Shards} ({races})");
    }

    private static string Json(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Number(Utf8JsonWriter w, string name, float value)
    {
        if (float.IsFinite(value))
        {
            w.WriteNumber(name, value);
        }
        else
        {
            w.WriteNull(name);
        }
    }

    /// <summary>The shortest text that reads back as exactly this number.</summary>
    private static string Exact(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Csv(string cell) =>
        cell.AsSpan().IndexOfAny(",\"\r\n") < 0 ? cell : "\"" + cell.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    private static string Row(params object[] cells) => string.Format(CultureInfo.InvariantCulture, RowFormat, cells);

    private static string Seconds(float s) => s.ToString("0.00", CultureInfo.InvariantCulture);

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
