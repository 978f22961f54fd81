/*
 * Checks the race simulator from its command line to its printed results: tables of good and bad
 * option lines, the printed table, pilots, worker processes, the saved level, stopping by a
 * signal, and merging shards. Most tests call the Simulate helper, which runs the app in this
 * process and returns its exit code and both outputs; the tests on workers and on the signal start
 * the real executable. A recurring rule is that the same batch prints the same text, whether run
 * again, shared between processes or merged from shards. The tests write under one temporary
 * folder, which also serves as the app's data folder.
 */
namespace Brickway.App.Tests;

public sealed class SimulatorTests : IDisposable
{
    /// <summary>
    /// Simulate passes this folder as the data folder, so a prefs.json put here decides the level
    /// when a run gives none.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("brickway-sim-").FullName;

    /// <summary>Simulation lines; the command-line tables run them with the rest.</summary>
    public static TheoryData<string, AppOptions> GoodLines => new()
    {
        { "--headless --simulate 3", new AppOptions { Headless = true, Simulate = 3 } },
        { "--simulate=2 --headless --level 7 --seed -4", new AppOptions { Headless = true, Simulate = 2, Level = 7, Seed = -4 } },
        { "--headless --simulate 9 --jobs 3", new AppOptions { Headless = true, Simulate = 9, Jobs = 3 } },
        { "--headless --simulate 300 --shard 2/3 --format csv", new AppOptions { Headless = true, Simulate = 300, Shard = 2, Shards = 3, Format = SimulationFormat.Csv } },
        { "--headless --simulate 5 --format=jsonl --shard=1000000/1000000", new AppOptions { Headless = true, Simulate = 5, Format = SimulationFormat.Jsonl, Shard = 1_000_000, Shards = 1_000_000 } },
    };

    /// <summary>
    /// Pairs a command line with the error expected for it. The rows cover values just outside a
    /// range, a missing value (told as got nothing), an option given twice, and options that need
    /// or exclude another. For --shard, 4/3 has K above M, 0/3 has K below 1, 2 lacks the slash,
    /// and 1/1000001 is one past the limit that the good lines reach with 1000000/1000000.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { "--headless --simulate 0", "--simulate expects a whole number of races of at least 1, for example 20 (got '0')" },
        { "--headless --simulate", "--simulate expects a whole number of races of at least 1, for example 20 (got nothing)" },
        { "--headless --simulate 2 --level x", "--level expects a level number of at least 1, for example 4 (got 'x')" },
        { "--headless --simulate 2 --level 0", "--level expects a level number of at least 1, for example 4 (got '0')" },
        { "--simulate 3", "--simulate needs --headless: the races are run without a window" },
        { "--headless --simulate 3 --frames 10", "--frames cannot be used with --simulate: every race runs to its finish" },
        { "--level 3", "--level needs --simulate: it picks the level of the simulated races" },
        { "--headless --frames 5 --level 3", "--level needs --simulate: it picks the level of the simulated races" },
        { "--headless --simulate 1 --simulate 2", "--simulate is given twice" },
        { "--headless --simulate 2 --jobs 0", "--jobs expects a whole number of worker processes from 1 to 256, for example 4 (got '0')" },
        { "--headless --frames 5 --jobs 2", "--jobs needs --simulate: it shares the simulated races out" },
        { "--headless --simulate 9 --shard 4/3", "--shard expects K/M with 1 <= K <= M <= 1000000, for example 2/3 (got '4/3')" },
        { "--headless --simulate 9 --shard 0/3", "--shard expects K/M with 1 <= K <= M <= 1000000, for example 2/3 (got '0/3')" },
        { "--headless --simulate 9 --shard 2", "--shard expects K/M with 1 <= K <= M <= 1000000, for example 2/3 (got '2')" },
        { "--headless --simulate 9 --shard 1/1000001", "--shard expects K/M with 1 <= K <= M <= 1000000, for example 2/3 (got '1/1000001')" },
        { "--headless --frames 5 --shard 1/2", "--shard needs --simulate: it picks a share of the simulated races" },
        { "--headless --simulate 2 --format xml", "--format expects table, csv or jsonl (got 'xml')" },
        { "--format csv", "--format needs --simulate or --merge: it picks how the races are printed" },
        { "--merge", "--merge expects the files of the shards, for example shard-1.csv shard-2.csv (got nothing)" },
        { "--merge a.csv b.csv --headless --simulate 2", "--merge cannot be used with --simulate: it reads races already run" },
    };

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void A_simulation_prints_a_line_per_seeded_race_and_the_totals_and_prints_it_again_the_same()
    {
        (int code, string output, string errors) = Simulate("--simulate", "2", "--level", "4", "--seed", "9");
        Assert.Equal(BrickwayApp.ExitOk, code);
        Assert.Empty(errors);

        // With two races the lines are: 0 the heading, 1 the column names, 2 and 3 the races, 4
        // the totals, 5 the wins by slot.
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("# Brickway race simulation: level 4 (Desert, from --level), difficulty step 0, 2 races from seed 9", lines[0]);
        Assert.Equal(new[] { "race", "seed", "winner", "time_s", "bridges", "knockdowns", "bricks", "drowned", "place" }, Cells(lines[1]));
        for (int race = 1; race <= 2; race++)
        {
            string[] row = Cells(lines[1 + race]);
            // Seeds count up from --seed 9, so race 1 has seed 9 and race 2 seed 10, which is 8
            // plus the race number.
            Assert.Equal(new[] { race.ToString(), (8 + race).ToString() }, row[..2]);
            // Slot 1 is the player's runner. No pilot is given here, so it is expected not to win:
            // the winner is 2 to 6, and so is the player's place in the last column.
            Assert.InRange(int.Parse(row[2]), 2, 6);
            Assert.InRange(double.Parse(row[3], System.Globalization.CultureInfo.InvariantCulture), 1, 600);
            Assert.All(row[4..], c => Assert.True(int.Parse(c) >= 0));
            Assert.InRange(int.Parse(row[7]), 0, 5);
            Assert.InRange(int.Parse(row[8]), 2, 6);
        }

        string[] total = Cells(lines[4]);
        Assert.Equal(new[] { "total", "-", "2/2" }, total[..3]);
        // The totals row does not treat its columns alike: bricks are added up, while drowned is
        // the mean per race.
        Assert.Equal(int.Parse(Cells(lines[2])[6]) + int.Parse(Cells(lines[3])[6]), int.Parse(total[6]));
        // Dividing by 2.0 keeps the fraction: 1 and 2 drowned give 1.50, where whole-number
        // division would give 1.
        double drowned = (int.Parse(Cells(lines[2])[7]) + int.Parse(Cells(lines[3])[7])) / 2.0;
        Assert.Equal(drowned.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), total[7]);
        Assert.StartsWith("# wins by slot: ", lines[5]);

        // Running the same seeds again must give the same text, so nothing in the output may
        // depend on the clock or on the earlier run.
        Assert.Equal(output, Simulate("--simulate", "2", "--level", "4", "--seed", "9").Output);
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")), "a simulation saves no progress");
    }

    /// <summary>
    /// With a pilot the player's runner races in earnest, so place 1 is allowed, unlike in the test
    /// above. The winner column and the place column must then agree, and the wins counted from the
    /// rows must match the closing line.
    /// </summary>
    [Theory]
    [InlineData("bot")]
    [InlineData("newcomer")]
    public void A_pilot_runs_the_players_runner_the_rows_give_its_place_and_the_totals_its_wins_the_same_every_time(string pilot)
    {
        (int code, string output, string errors) = Simulate("--simulate", "3", "--level", "1", "--seed", "2", "--pilot", pilot);
        Assert.Equal(BrickwayApp.ExitOk, code);
        Assert.Empty(errors);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(pilot == "bot" ? "the player run by the bots' mind" : "the player run by the newcomer model", lines[0]);
        int wins = 0;
        for (int race = 1; race <= 3; race++)
        {
            string[] row = Cells(lines[1 + race]);
            int place = int.Parse(row[8]);
            Assert.InRange(place, 1, 6);
            // Checked in both directions: slot 1 as winner means place 1, and place 1 means slot 1
            // won.
            Assert.Equal(row[2] == "1", place == 1);
            wins += place == 1 ? 1 : 0;
        }

        Assert.Contains($"the player won {wins} of 3", output);
        Assert.Equal(output, Simulate("--simulate", "3", "--level", "1", "--seed", "2", "--pilot", pilot).Output);
    }

    /// <summary>
    /// Workers may finish in any order, yet the rows have to come out in race order and the totals
    /// unchanged, so the output of four workers is compared whole with that of one.
    /// </summary>
    [Fact]
    public void Shared_out_to_worker_processes_the_races_print_the_same_table_byte_for_byte()
    {
        // Real processes, as a user runs it: the parent starts its workers from its own executable.
        AppProcess.Result Run(string jobs) => AppProcess.Run(
            AppProcess.Dotnet(),
            [AppProcess.AppDll, "--headless", "--simulate", "5", "--level", "2", "--seed", "3", "--jobs", jobs, "--data-dir", Path.Combine(data, "jobs" + jobs)],
            TimeSpan.FromSeconds(120));

        // Each run gets a data folder named after its number of jobs, so neither can find anything
        // the other left.
        AppProcess.Result alone = Run("1");
        AppProcess.Result shared = Run("4");

        Assert.True(alone.ExitCode == BrickwayApp.ExitOk && alone.Stderr.Length == 0, alone.ToString());
        Assert.True(shared.ExitCode == BrickwayApp.ExitOk && shared.Stderr.Length == 0, shared.ToString());
        // Checked apart from the comparison below, which two equally incomplete tables would also
        // pass.
        Assert.Contains("total  -           5/5", alone.Stdout);
        Assert.Equal(alone.Stdout, shared.Stdout);
    }

    [Fact]
    public void Without_a_level_the_saved_one_is_raced_and_the_saved_record_is_left_as_it_was()
    {
        string prefs = Path.Combine(data, "prefs.json");
        // The record is JSON kept as a string inside JSON, hence the doubled escapes. Level 8 and
        // Diff 1 are the values the heading must show as level 8 and difficulty step 1.
        const string saved = "{\"GameData\":\"{\\\"Level\\\":8,\\\"Diff\\\":1,\\\"Money\\\":55}\"}";
        File.WriteAllText(prefs, saved);

        (int code, string output, _) = Simulate("--simulate", "1");

        Assert.Equal(BrickwayApp.ExitOk, code);
        Assert.StartsWith("# Brickway race simulation: level 8 (Snow, saved), difficulty step 1, 1 race from seed 0", output);
        // Compares the raw text, so even writing the same values back in another layout would
        // fail.
        Assert.Equal(saved, File.ReadAllText(prefs));
    }

    /// <summary>
    /// Starts a batch too long to finish, sends it SIGTERM once two races are printed, and expects
    /// an orderly end: a line saying how far it got, totals of the races run, exit code 0 and an
    /// empty temporary folder.
    /// </summary>
    [Fact]
    public async Task A_polite_kill_ends_the_batch_between_races_with_the_totals_of_the_races_run_exit_0_and_nothing_left_behind()
    {
        string temp = Path.Combine(data, "tmp");
        Directory.CreateDirectory(temp);
        var info = new System.Diagnostics.ProcessStartInfo(AppProcess.Dotnet())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { AppProcess.AppDll, "--headless", "--simulate", "500", "--data-dir", data })
        {
            info.ArgumentList.Add(a);
        }

        // The races' temporary folders go here, so what is left behind can be seen.
        info.Environment["TMPDIR"] = temp;
        using var process = System.Diagnostics.Process.Start(info)!;
        // Read in the background, because a child that fills an unread error pipe would block
        // while the loop below waits for its output.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        // Goes on after the signal until the output closes, so that the closing lines are
        // collected too.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
            // The count equals 4 only once, so a single signal is sent.
            if (lines.Count == 4)
            {
                // Two race rows after the two header lines.
                using var kill = System.Diagnostics.Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                kill.WaitForExit();
            }
        }

        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(BrickwayApp.ExitOk, process.ExitCode);
        Assert.Empty(await errors);
        string stopped = Assert.Single(lines, l => l.StartsWith("# stopped by a signal after ", StringComparison.Ordinal));
        // Race rows are the lines that begin with a digit; the heading, column names and totals do
        // not.
        int run = lines.Count(l => char.IsDigit(l[0]));
        // At least the two rows seen before the signal, and fewer than 500, which shows that the
        // batch was cut short.
        Assert.InRange(run, 2, 499);
        Assert.Equal($"# stopped by a signal after {run} of 500 races", stopped);
        // The totals count against the races run, not the 500 asked for: after 7 races they say
        // 7/7.
        Assert.Equal(new[] { "total", "-", $"{run}/{run}" }, Cells(lines.Single(l => l.StartsWith("total", StringComparison.Ordinal)))[..3]);
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp));
    }

    /// <summary>
    /// --merge takes a list with no fixed length, so the parser has to end it at the next option:
    /// --format and csv must not be taken for files.
    /// </summary>
    [Fact]
    public void Merge_takes_every_file_up_to_the_next_option()
    {
        CommandLineResult result = CommandLine.Parse(["--merge", "a.csv", "b.jsonl", "c", "--format", "csv"]);

        Assert.Null(result.Error);
        Assert.Equal(["a.csv", "b.jsonl", "c"], result.Options!.MergeFiles!);
        Assert.Equal(SimulationFormat.Csv, result.Options.Format);
    }

    /// <summary>
    /// Runs a batch of five races as three shards, merges the files, and expects the same text as
    /// one run of the whole batch, both in the shards' own format and as a table.
    /// </summary>
    [Theory]
    [InlineData("csv")]
    [InlineData("jsonl")]
    public void Shards_merged_print_what_one_run_of_the_whole_batch_prints_to_the_byte(string format)
    {
        string[] batch = ["--simulate", "5", "--level", "2", "--seed", "-3"];
        string[] shards = new string[3];
        for (int k = 1; k <= 3; k++)
        {
            (int code, string output, string errors) = Simulate([.. batch, "--shard", $"{k}/3", "--format", format]);
            Assert.True(code == BrickwayApp.ExitOk && errors.Length == 0, errors);
            shards[k - 1] = Path.Combine(data, $"shard-{k}.{format}");
            File.WriteAllText(shards[k - 1], output);
        }

        // Shard 1 of 3 of five races is race 1; 2 of 3 races 2-3; 3 of 3 races 4-5, each with its seed in the batch.
        Assert.Equal(2, File.ReadAllLines(shards[0]).Length - (format == "csv" ? 1 : 0));
        // A shard keeps the numbering of the whole batch: race 4 of 5 has seed -3 + 3 = 0. Line
        // endings are made uniform first so that the leading line break in the csv pattern matches
        // on any platform.
        Assert.Contains(format == "csv" ? "\n4,5,0," : "\"race\":4,\"races\":5,\"seed\":0,", File.ReadAllText(shards[2]).ReplaceLineEndings("\n"));

        foreach (string printed in new[] { format, "table" })
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            // The files are given as 3, 1, 2, so the merge has to put the races in order itself.
            int merged = BrickwayApp.Run(["--merge", shards[2], shards[0], shards[1], "--format", printed], stdout, stderr);
            Assert.True(merged == BrickwayApp.ExitOk && stderr.ToString().Length == 0, stderr.ToString());
            Assert.Equal(Simulate([.. batch, "--format", printed]).Output, stdout.ToString());
        }
    }

    /// <summary>
    /// Builds good shards of one three-race batch and some files that do not belong, then merges
    /// combinations that leave a gap, repeat a race, mix batches or cannot be read as shards.
    /// </summary>
    [Fact]
    public void A_merge_of_files_that_are_not_one_whole_batch_says_what_is_wrong_in_one_line()
    {
        string Shard(string name, params string[] args)
        {
            string path = Path.Combine(data, name);
            File.WriteAllText(path, Simulate(["--simulate", "3", "--level", "1", .. args]).Output);
            return path;
        }

        // The good shards mix csv and jsonl on purpose: the merge must accept both in one batch,
        // or the cases below would fail for another reason.
        string first = Shard("1.csv", "--shard", "1/3", "--format", "csv");
        string second = Shard("2.jsonl", "--shard", "2/3", "--format", "jsonl");
        string third = Shard("3.csv", "--shard", "3/3", "--format", "csv");
        // Also race 3 of 3, but of a batch that starts at seed 40 and not 0, so only the batch
        // differs.
        string otherSeed = Shard("3-other.csv", "--shard", "3/3", "--format", "csv", "--seed", "40");
        string table = Shard("3.txt", "--shard", "3/3");
        string broken = Path.Combine(data, "broken.csv");
        File.WriteAllText(broken, SimulationReport.CsvHeader + "\n1,3,0,1,Meadow,0,option,none,2,oops,1,1,2,3,0,0,6\n");

        foreach ((string[] files, string message) in new (string[], string)[]
        {
            ([first, third], "the batch has 3 races, but race 2 is in none of the files"),
            ([first, second, third, first], $"race 1 is in both '{first}' and '{first}'"),
            ([first, second, otherSeed], $"race 3 in '{otherSeed}' is of another batch than those in '{first}' (level 1 (Meadow, option), step 0, 3 races from seed 40, pilot none against level 1 (Meadow, option), step 0, 3 races from seed 0, pilot none)"),
            ([first, second, table], $"'{table}' is not the csv or jsonl output of --simulate (a table rounds the race times; run the shards with --format csv or jsonl)"),
            ([broken], $"'{broken}', line 2: the winner or the time is not what --simulate writes there"),
            ([Path.Combine(data, "none.csv")], "cannot read"),
        })
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            Assert.Equal(BrickwayApp.ExitFailure, BrickwayApp.Run(["--merge", .. files], stdout, stderr));
            // Only the beginning is compared, so the case for the missing file can leave out the
            // details that follow cannot read.
            Assert.StartsWith($"brickway: {message}", stderr.ToString());
            Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // A refused merge must not print part of a table first.
            Assert.Empty(stdout.ToString());
        }
    }

    /// <summary>
    /// Runs of spaces count as one separator, so column padding does not matter; this works only
    /// while no cell contains a space.
    /// </summary>
    private static string[] Cells(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);


    /// <summary>
    /// Runs the app in this process with --headless and the test's data folder put before the given
    /// options. Both outputs are captured apart, so a test can require that nothing went to the
    /// error output.
    /// </summary>
    private (int Code, string Output, string Errors) Simulate(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = BrickwayApp.Run(new[] { "--headless", "--data-dir", data }.Concat(args).ToArray(), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
