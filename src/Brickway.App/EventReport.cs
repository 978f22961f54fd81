/*
 * Turns the event queue file in a data folder into a plain-text report. Run checks the path, has
 * the rows and the drop counts read, and writes to the two writers it is given, returning an exit
 * code. Format builds the main text from the rows in memory: a header, then a table of ad
 * placements, then a bar chart of the events from other sources. Both sections go over the same
 * row list and append to one StringBuilder, so the order of the calls is the order on the page.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Brickway.Services.Events;

namespace Brickway.App;

/// <summary>
/// <c>--report</c>: what the event queue in a data folder holds, for the people who tune the game. Per ad placement
/// the requests, shows, completions, failures and rewards granted; per reported event its count with a bar.
/// </summary>
public static class EventReport
{
    private const int BarWidth = 40;

    /// <summary>
    /// A missing or empty queue is a normal answer: it goes to stdout with ExitOk. Only a folder at
    /// the path or a failed read goes to stderr with ExitFailure.
    /// </summary>
    public static int Run(string dataDirectory, TextWriter stdout, TextWriter stderr)
    {
        string path = Path.Combine(dataDirectory, EventQueue.FileName);
        // Must come before the File.Exists test, which is false for a folder too and would report
        // it as "no events yet" with a success code.
        if (Directory.Exists(path))
        {
            stderr.WriteLine($"brickway: cannot read the event queue '{path}': it is a folder, not a file");
            return BrickwayApp.ExitFailure;
        }

        if (!File.Exists(path))
        {
            stdout.WriteLine($"No events recorded yet: '{path}' does not exist.");
            return BrickwayApp.ExitOk;
        }

        (List<EventRow>? rows, string? error) = EventQueueReader.ReadAll(path);
        if (rows is null)
        {
            stderr.WriteLine($"brickway: cannot read the event queue '{path}': {error}");
            return BrickwayApp.ExitFailure;
        }

        // Read before the empty check because a queue with no rows left can still have drops to
        // report.
        string dropped = DroppedLine(EventQueueReader.ReadDropped(path));
        if (rows.Count == 0)
        {
            stdout.WriteLine($"No events recorded yet: the event queue '{path}' is empty.");
            stdout.Write(dropped);
            return BrickwayApp.ExitOk;
        }

        stdout.Write(Format(path, rows));
        stdout.Write(dropped);
        return BrickwayApp.ExitOk;
    }

    /// <summary>The events the queue gave up, by reason, as one line; nothing when it gave up none.</summary>
    public static string DroppedLine(IReadOnlyDictionary<DropReason, long> dropped)
    {
        long total = dropped.Values.Sum();
        if (total == 0)
        {
            return string.Empty;
        }

        // Follows the order of QueueMeta.Reasons, leaving out reasons with a zero or absent count;
        // the filter also makes the dropped[r] lookup below succeed.
        IEnumerable<string> parts = QueueMeta.Reasons.Where(r => dropped.GetValueOrDefault(r) > 0)
            .Select(r => string.Create(CultureInfo.InvariantCulture, $"{dropped[r]} {QueueMeta.Describe(r)}"));
        // Carries its own line breaks, a leading one to set it apart and a closing one, so Run
        // prints it with Write and an empty result adds nothing.
        return string.Create(CultureInfo.InvariantCulture, $"{Environment.NewLine}Dropped, never sent: {total} events ({string.Join(", ", parts)}).{Environment.NewLine}");
    }

    /// <summary>The report's text for these rows.</summary>
    public static string Format(string path, IReadOnlyList<EventRow> rows)
    {
        var text = new StringBuilder();
        int runs = rows.Select(r => r.RunId).Distinct().Count();
        // Needs at least one row, which Run ensures by returning early on an empty list. The times
        // are those of the first and last rows in list order, not a computed minimum and maximum.
        text.AppendLine(CultureInfo.InvariantCulture, $"Event queue '{path}': {rows.Count} events from {runs} run{(runs == 1 ? "" : "s")}, {rows[0].Time} to {rows[^1].Time}.");
        text.AppendLine();
        AppendPlacements(text, rows);
        text.AppendLine();
        AppendEvents(text, rows);
        return text.ToString();
    }

    private static void AppendPlacements(StringBuilder text, IReadOnlyList<EventRow> rows)
    {
        var table = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
        // Finds or creates a placement's five counters. The array returned is the one in the
        // table, so callers count by incrementing it in place.
        int[] Row(string placement)
        {
            if (!table.TryGetValue(placement, out int[]? counts))
            {
                table[placement] = counts = new int[5];
            }

            return counts;
        }

        foreach (EventRow row in rows)
        {
            if (row.Source == EventSources.Ads)
            {
                string? placement = Param(row, "placement");
                if (string.IsNullOrEmpty(placement))
                {
                    continue;
                }

                // Column numbers match the order of the table heading. Other names, such as
                // "loaded", give -1 and so never create a placement row.
                int column = row.Name switch
                {
                    "show" => 0,
                    "displayed" => 1,
                    "completed" => 2,
                    "display_failed" => 3,
                    "reward" => 4,
                    _ => -1,
                };
                if (column >= 0)
                {
                    Row(placement)[column]++;
                }
            }
            else if (row.Source == EventSources.Analytics && row.Name == "monetize_reward_no_internet" && Param(row, "Reason") is { Length: > 0 } reason)
            {
                // A rewarded request the façade could not serve (offline, or nothing loaded): asked for, and failed.
                int[] counts = Row(reason);
                counts[0]++;
                counts[3]++;
            }
        }

        if (table.Count == 0)
        {
            text.AppendLine("No ad was asked for.");
            return;
        }

        text.AppendLine("Ad placement              requests    shows  completions  failures  rewards");
        foreach ((string placement, int[] c) in table)
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"  {Fit(placement, 22),-22} {c[0],8} {c[1],8} {c[2],12} {c[3],9} {c[4],8}");
        }

        // Loads are totalled over all rows, whether or not they name a placement.
        int loads = rows.Count(r => r.Source == EventSources.Ads && r.Name == "loaded");
        int loadFailures = rows.Count(r => r.Source == EventSources.Ads && r.Name == "load_failed");
        text.AppendLine(CultureInfo.InvariantCulture, $"Ad loads: {loads} filled, {loadFailures} failed.");
    }

    private static void AppendEvents(StringBuilder text, IReadOnlyList<EventRow> rows)
    {
        // Non-analytics names carry their source, so equal names from two sources stay apart. Ties
        // sort by name to keep the output stable.
        List<(string Name, int Count)> counts = rows
            .Where(r => r.Source != EventSources.Ads)
            .GroupBy(r => r.Source == EventSources.Analytics ? r.Name : $"{r.Name} ({r.Source.Replace('_', ' ')})", StringComparer.Ordinal)
            .Select(g => (g.Key, g.Count()))
            .OrderByDescending(p => p.Item2)
            .ThenBy(p => p.Key, StringComparer.Ordinal)
            .ToList();
        if (counts.Count == 0)
        {
            text.AppendLine("No analytics, attribution or social event was recorded.");
            return;
        }

        // The sort puts the largest count first, so this is the scale for the bars.
        int most = counts[0].Count;
        int width = Math.Min(40, counts.Max(c => c.Name.Length));
        text.AppendLine("Event" + new string(' ', width - 3) + "count");
        foreach ((string name, int count) in counts)
        {
            // With a top count of 200, 50 events draw 10 blocks; 1 event rounds to 0 and is raised
            // to 1 so it still shows.
            int bar = Math.Max(1, (int)Math.Round(count * (double)BarWidth / most));
            text.AppendLine(CultureInfo.InvariantCulture, $"  {Fit(name, width).PadRight(width)} {count,5}  {new string('█', bar)}");
        }
    }

    /// <summary>
    /// Gives null for malformed JSON, a non-object root, a missing property or a non-string value,
    /// so one bad row doesn't stop the report. Property names are case-sensitive.
    /// </summary>
    private static string? Param(EventRow row, string name)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(row.Params);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String
                ? v.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The ellipsis counts towards the width: at 22, a 25-character name keeps 21 characters plus
    /// the mark.
    /// </summary>
    private static string Fit(string text, int width) => text.Length <= width ? text : text[..(width - 1)] + "…";
}
