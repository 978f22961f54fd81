/*
 * Gathers the race rows of several result files, checks that they make up one whole batch, and
 * only then prints them as one report. Run takes the files in turn; Read tells the format and
 * passes each row to ReadCsv or ReadJson, and both end in Hand, which works out the row's batch
 * and calls back into the lambda in Run. That lambda holds the shared state: the batch, the file
 * it came from and the races so far. Errors travel back as strings, null meaning none. A merge
 * that fails a check has written nothing to standard output.
 */
using System.Globalization;
using System.Text.Json;
using Brickway.Game.Agents;
using Brickway.Game.Bots;

namespace Brickway.App;

/// <summary>
/// `--merge FILE...`: reads the csv or jsonl outputs of the shards of one batch and prints what one run of the whole
/// batch prints, to the byte: the races in order, then the totals. Every race of the batch must be in exactly one
/// file, and the files must be of the same batch (level, map, step, pilot, first seed, number of races).
/// </summary>
public static class SimulationMerge
{
    public static int Run(IReadOnlyList<string> files, SimulationFormat format, TextWriter stdout, TextWriter stderr)
    {
        // Keyed by the 1-based race number and sorted, so the order of the files does not matter.
        // The totals depend on it too: WriteTotals adds the times as floats, and adding them in
        // another order could change the last digits of the mean.
        var races = new SortedDictionary<int, (RaceResult Race, string File)>();
        SimulationBatch? batch = null;
        string? batchFile = null;
        foreach (string file in files)
        {
            string[] lines;
            try
            {
                lines = File.ReadAllLines(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                stderr.WriteLine($"brickway: cannot read '{file}': {DataFolder.OneLine(ex.Message)}");
                return BrickwayApp.ExitFailure;
            }

            string? error = Read(file, lines, (number, rowBatch, race) =>
            {
                // The first race row read sets the batch. Later rows are compared with it as
                // records, value by value, so a difference in any one part, such as the first
                // seed, refuses the merge.
                if (batch is null)
                {
                    (batch, batchFile) = (rowBatch, file);
                }
                else if (batch != rowBatch)
                {
                    return $"race {number} in '{file}' is of another batch than those in '{batchFile}' ({Describe(rowBatch)} against {Describe(batch)})";
                }

                // A repeated number is refused even when both rows agree or stand in the same
                // file, since overwriting the first would hide the overlap.
                if (races.TryGetValue(number, out (RaceResult, string File) seen))
                {
                    return $"race {number} is in both '{seen.File}' and '{file}'";
                }

                races[number] = (race, file);
                return null;
            });
            if (error is not null)
            {
                stderr.WriteLine($"brickway: {error}");
                return BrickwayApp.ExitFailure;
            }
        }

        // A blank file, or one with only a header or totals, passes Read without reaching the
        // lambda, so the batch can still be null here.
        if (batch is null)
        {
            stderr.WriteLine("brickway: the files hold no races to merge");
            return BrickwayApp.ExitFailure;
        }

        // Hand keeps each number within 1 to the row's race count, and the counts all agree by
        // now, so the keys can have gaps but cannot go past the end.
        string? missing = Missing(races.Keys, batch.Races);
        if (missing is not null)
        {
            stderr.WriteLine($"brickway: the batch has {batch.Races} races, but {missing} in none of the files");
            return BrickwayApp.ExitFailure;
        }

        // Hand built this batch as shard 1 of 1, so a table's header names no share. The output
        // format need not be that of the files.
        var report = new SimulationReport(stdout, format, batch);
        report.WriteHeader();
        foreach ((int number, (RaceResult race, _)) in races)
        {
            // WriteRace counts from 0 and prints index + 1, so race 1 goes in as 0.
            report.WriteRace(number - 1, race);
        }

        report.WriteTotals();
        return BrickwayApp.ExitOk;
    }

    /// <summary>
    /// Takes one parsed race, its number counted from 1, and returns null to accept it or the
    /// message that ends the merge.
    /// </summary>
    private delegate string? RaceSink(int number, SimulationBatch batch, RaceResult race);

    /// <summary>Hands each race row of one file on; the reason when the file is not such an output.</summary>
    private static string? Read(string file, string[] lines, RaceSink sink)
    {
        int first = Array.FindIndex(lines, l => l.Trim().Length > 0);
        if (first < 0)
        {
            return null;
        }

        // Each file is judged by its own first non-blank line, so csv and jsonl files can be
        // merged together.
        bool json = lines[first].TrimStart().StartsWith('{');
        if (!json && lines[first].Trim() != SimulationReport.CsvHeader)
        {
            return $"'{file}' is not the csv or jsonl output of --simulate (a table rounds the race times; run the shards with --format csv or jsonl)";
        }

        // In jsonl the first non-blank line is already a row; in csv it is the header and is
        // stepped over.
        for (int i = json ? first : first + 1; i < lines.Length; i++)
        {
            if (lines[i].Trim().Length == 0)
            {
                continue;
            }

            // A row that does not read is named by its line; a race that does not fit the others says why itself.
            string? sinkError = null;
            // Keeps the sink's own message apart from a parse error, though both come back through
            // the same return value. The sink's message already names its files, so it is returned
            // below without the file and line prefix.
            RaceSink keep = (number, batch, race) => sinkError = sink(number, batch, race);
            string? error = json ? ReadJson(lines[i], keep) : ReadCsv(lines[i], keep);
            if (sinkError is not null)
            {
                return sinkError;
            }

            if (error is not null)
            {
                return $"'{file}', line {i + 1}: {error}";
            }
        }

        return null;
    }

    private static string? ReadCsv(string line, RaceSink sink)
    {
        List<string>? cells = SplitCsv(line);
        // The cells follow the order of SimulationReport's CsvColumns, 17 of them; a column added
        // there must be added here and to the indexes below.
        if (cells is null || cells.Count != 17)
        {
            return "not a row of 17 comma-separated cells";
        }

        // Shard totals are dropped, not added up: WriteTotals works them out again from the races.
        if (cells[0] == "total")
        {
            return null;
        }

        if (!Whole(cells[0], out int number) || !Whole(cells[1], out int count) || !Signed(cells[2], out int seed) || !Whole(cells[3], out int level) ||
            !Whole(cells[5], out int diff) || !SimulationBatch.TryParseSource(cells[6], out LevelSource source) || !CommandLine.TryPilot(cells[7], out PlayerPilot pilot) ||
            !Whole(cells[12], out int knockDowns) || !Whole(cells[13], out int bricks) || !Whole(cells[14], out int drowned) ||
            !Whole(cells[15], out int dry) || !Whole(cells[16], out int place))
        {
            return "a cell is not what --simulate writes there";
        }

        // An empty winner cell marks a race nobody finished; the time cell is then not looked at,
        // and winner and time stay 0.
        bool finished = cells[8].Length > 0;
        int winner = 0;
        float time = 0f;
        if (finished && (!Whole(cells[8], out winner) || !float.TryParse(cells[9], NumberStyles.Float, CultureInfo.InvariantCulture, out time)))
        {
            return "the winner or the time is not what --simulate writes there";
        }

        // One number per floor, so "2;1;0" gives 2, 1, 0. The sum in cell 10 is not read.
        var bridges = new List<int>();
        foreach (string b in cells[11].Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Whole(b, out int n))
            {
                return "the bridges by floor are not what --simulate writes there";
            }

            bridges.Add(n);
        }

        return Hand(sink, number, count, seed, level, cells[4], diff, source, pilot, new RaceResult(seed, (TypePlayer)winner, time, bridges, knockDowns, bricks, drowned, dry, place));
    }

    private static string? ReadJson(string line, RaceSink sink)
    {
        // GetProperty and the typed getters throw on a missing name, a wrong kind or a number that
        // does not fit; the catch below turns these into one message for the line.
        try
        {
            using var doc = JsonDocument.Parse(line);
            JsonElement o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object)
            {
                return "not an object";
            }

            if (o.TryGetProperty("total", out _))
            {
                return null;
            }

            if (!SimulationBatch.TryParseSource(o.GetProperty("level_from").GetString() ?? string.Empty, out LevelSource source) ||
                !CommandLine.TryPilot(o.GetProperty("pilot").GetString(), out PlayerPilot pilot))
            {
                return "the level's source or the pilot is not what --simulate writes there";
            }

            JsonElement winner = o.GetProperty("winner");
            // A null winner is the jsonl form of an unfinished race; time_s is then not read.
            bool finished = winner.ValueKind != JsonValueKind.Null;
            var bridges = o.GetProperty("bridges_by_floor").EnumerateArray().Select(b => b.GetInt32()).ToList();
            int seed = o.GetProperty("seed").GetInt32();
            var race = new RaceResult(seed, finished ? (TypePlayer)winner.GetInt32() : TypePlayer.NONE, finished ? o.GetProperty("time_s").GetSingle() : 0f, bridges,
                o.GetProperty("knockdowns").GetInt32(), o.GetProperty("bricks").GetInt32(), o.GetProperty("drowned").GetInt32(),
                o.GetProperty("drowned_before_first_brick").GetInt32(), o.GetProperty("place").GetInt32());
            return Hand(sink, o.GetProperty("race").GetInt32(), o.GetProperty("races").GetInt32(), seed, o.GetProperty("level").GetInt32(),
                o.GetProperty("map").GetString() ?? string.Empty, o.GetProperty("difficulty").GetInt32(), source, pilot, race);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return $"not a race object of --simulate ({DataFolder.OneLine(ex.Message)})";
        }
    }

    /// <summary>
    /// The last step of both readers. The first seed is found by undoing the batch's numbering:
    /// race 6 with seed 105 gives 105 - 5 = 100. The subtraction may wrap, as the addition in
    /// RaceSimulator.RunWorker does, so a batch whose seeds pass int.MaxValue still yields one
    /// first seed.
    /// </summary>
    private static string? Hand(RaceSink sink, int number, int count, int seed, int level, string map, int diff, LevelSource source, PlayerPilot pilot, RaceResult race)
    {
        // WriteTotals counts wins in an array of seven, indexed by winner, so a winner above 6
        // would run past its end.
        if (number < 1 || number > count || (int)race.Winner > 6 || diff > 2)
        {
            return "a race number, winner or step out of range";
        }

        // Race i of a batch from seed S has seed S + i - 1, so every row says where its batch began.
        int firstSeed = unchecked(seed - (number - 1));
        // Shard and Shards keep their default of 1, so rows from different shards of one batch
        // compare equal.
        return sink(number, new SimulationBatch(level, diff, map, source, count, firstSeed, pilot), race);
    }

    /// <summary>The races of 1..<paramref name="count"/> that are not there, as "race 4" or "races 101-200 and 7 more", or none.</summary>
    private static string? Missing(IEnumerable<int> present, int count)
    {
        var have = new HashSet<int>(present);
        var runs = new List<(int From, int To)>();
        for (int i = 1; i <= count; i++)
        {
            if (have.Contains(i))
            {
                continue;
            }

            // A missing number right after the last run lengthens it; any other starts a new one.
            // With 1 and 4 present of 6, the runs are 2-3 and 5-6.
            if (runs.Count > 0 && runs[^1].To == i - 1)
            {
                runs[^1] = (runs[^1].From, i);
            }
            else
            {
                runs.Add((i, i));
            }
        }

        if (runs.Count == 0)
        {
            return null;
        }

        static string Run((int From, int To) r) => r.From == r.To
            ? r.From.ToString(CultureInfo.InvariantCulture)
            : string.Create(CultureInfo.InvariantCulture, $"{r.From}-{r.To}");
        // Counts races, not runs, to choose between "race 4 is" and "races 2-3, 5-6 are"; the
        // caller's sentence goes on from there.
        int missing = runs.Sum(r => r.To - r.From + 1);
        // Three runs at most are spelled out; from the fourth on the text just says "and more".
        string listed = string.Join(", ", runs.Take(3).Select(Run));
        return (missing == 1 ? "race " : "races ") + listed + (runs.Count > 3 ? " and more" : string.Empty) + (missing == 1 ? " is" : " are");
    }

    /// <summary>
    /// Names all seven values that Hand fills in, so two batches that differ show where.
    /// </summary>
    private static string Describe(SimulationBatch b) => string.Create(CultureInfo.InvariantCulture,
        $"level {b.Level} ({b.Map}, {b.SourceWord}), step {b.Diff}, {b.Races} races from seed {b.Seed}, pilot {CommandLine.PilotWord(b.Pilot)}");

    /// <summary>Comma-separated cells, a cell in double quotes holding commas and doubled quotes; none when a quote is left open.</summary>
    private static List<string>? SplitCsv(string line)
    {
        // Undoes the quoting of SimulationReport.Csv: the line "a ""b"", c",2 becomes the two
        // cells a "b", c and 2.
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"')
                {
                    cell.Append('"');
                    // Steps over the second quote of the pair, which would otherwise be taken for
                    // the closing one.
                    i++;
                }
                else if (c == '"')
                {
                    quoted = false;
                }
                else
                {
                    cell.Append(c);
                }
            }
            else if (c == '"')
            {
                quoted = true;
            }
            else if (c == ',')
            {
                cells.Add(cell.ToString());
                cell.Clear();
            }
            else
            {
                cell.Append(c);
            }
        }

        if (quoted)
        {
            return null;
        }

        // No comma follows the last cell, so it is added here; a line ending in a comma gets an
        // empty last cell.
        cells.Add(cell.ToString());
        return cells;
    }

    private static bool Whole(string text, out int value) => SimulationWorkers.Whole(text, out value);

    /// <summary>
    /// Only the seed is read this way, as it can be negative.
    /// </summary>
    private static bool Signed(string text, out int value) => SimulationWorkers.Whole(text, out value, signed: true);
}
