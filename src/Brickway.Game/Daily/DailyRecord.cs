using System.Globalization;
using System.Text.Json;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Storage;

namespace Brickway.Game.Daily;

/// <summary>
/// The daily races played, in daily.json beside the record (never in it): per day of the last 30 the races run and the
/// best winning time, and the days in a row played up to the last day played (kept on its own: it may pass 30). Written as the record is (a new
/// file, flushed, renamed into place) as soon as a race ends; read tolerantly (a day that cannot be read is left out
/// with a warning, a file that is no daily object is set aside).
/// </summary>
public sealed class DailyRecord
{
    public const string FileName = "daily.json";

    /// <summary>How many days are kept.</summary>
    public const int KeptDays = 30;

    private const string Owner = "Daily race";
    private const string Instead = "a new one starts";

    private readonly string path;
    private readonly Log log;
    private readonly List<DailyDay> days = new();

    // The run of days in a row that ends on the last day played.
    private DateOnly runEnd;
    private int runLength;

    private DailyRecord(string folder, Log log)
    {
        path = Path.Combine(folder, FileName);
        this.log = log;
    }

    /// <summary>The days played, oldest first, at most <see cref="KeptDays"/>.</summary>
    public IReadOnlyList<DailyDay> Days => days;

    public static DailyRecord Load(string folder, Log log)
    {
        var record = new DailyRecord(folder, log);
        record.Read();
        return record;
    }

    /// <summary>The day's entry; none when it was not played.</summary>
    public DailyDay? Day(DateOnly date) => days.Find(d => d.Date == date);

    /// <summary>Days in a row played, up to <paramref name="today"/> (or up to yesterday while today is not played yet).</summary>
    public int Streak(DateOnly today) => runLength > 0 && (runEnd == today || runEnd == today.AddDays(-1)) ? runLength : 0;

    /// <summary>A daily race of <paramref name="date"/> ended: won in <paramref name="seconds"/>, or not won. Saved at once.</summary>
    public DailyDay Add(DateOnly date, bool won, float seconds)
    {
        DailyDay old = Day(date) ?? new DailyDay(date, 0, null);
        if (runLength == 0 || date > runEnd.AddDays(1))
        {
            (runEnd, runLength) = (date, 1);
        }
        else if (date == runEnd.AddDays(1))
        {
            (runEnd, runLength) = (date, runLength + 1);
        }

        float? best = won && float.IsFinite(seconds) && seconds > 0f ? MathF.Min(old.Best ?? float.MaxValue, seconds) : old.Best;
        var now = new DailyDay(date, old.Races + 1, best);
        days.RemoveAll(d => d.Date == date);
        days.Add(now);
        KeepLastDays();

        Save();
        return now;
    }

    private void Save()
    {
        try
        {
            SafeFile.Replace(path, stream =>
            {
                using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                json.WriteStartObject();
                json.WriteStartArray("days");
                foreach (DailyDay day in days)
                {
                    json.WriteStartObject();
                    json.WriteString("date", day.Date.ToString(DailyPlan.DateFormat, CultureInfo.InvariantCulture));
                    json.WriteNumber("races", day.Races);
                    if (day.Best is { } best)
                    {
                        json.WriteNumber("best", Math.Round(best, 3));
                    }

                    json.WriteEndObject();
                }

                json.WriteEndArray();
                if (runLength > 0)
                {
                    json.WriteStartObject("inARow");
                    json.WriteString("until", runEnd.ToString(DailyPlan.DateFormat, CultureInfo.InvariantCulture));
                    json.WriteNumber("days", runLength);
                    json.WriteEndObject();
                }

                json.WriteEndObject();
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Daily race: could not save {FileName}: {ex.Message}");
        }
    }

    private void Read()
    {
        if (!AsideCopies.TryRead(path, log, Owner, Instead, out byte[] bytes))
        {
            return;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("days", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            {
                SetAside(bytes, "it holds no list of days");
                return;
            }

            foreach (JsonElement day in list.EnumerateArray())
            {
                if (TryDay(day, out DailyDay? read) && Day(read!.Date) is null)
                {
                    days.Add(read);
                }
                else
                {
                    log.Warning($"Daily race: a day in {FileName} cannot be read and is left out: {day.GetRawText()}");
                }
            }

            KeepLastDays();

            ReadRun(doc.RootElement);
        }
        catch (JsonException)
        {
            SetAside(bytes, "it is not JSON");
        }
    }

    /// <summary>The days in a row as kept; where they are missing or odd, counted back from the last day in the list.</summary>
    private void ReadRun(JsonElement root)
    {
        if (root.TryGetProperty("inARow", out JsonElement run) && run.ValueKind == JsonValueKind.Object &&
            run.TryGetProperty("until", out JsonElement until) &&
            TryDate(until, out DateOnly end) &&
            run.TryGetProperty("days", out JsonElement count) && count.TryGetInt32(out int length) && length > 0 &&
            (days.Count == 0 || end >= days[^1].Date))
        {
            (runEnd, runLength) = (end, length);
            return;
        }

        if (days.Count == 0)
        {
            return;
        }

        runEnd = days[^1].Date;
        runLength = 1;
        while (Day(runEnd.AddDays(-runLength)) is not null)
        {
            runLength++;
        }
    }

    /// <summary>The days in date order, the oldest beyond <see cref="KeptDays"/> let go.</summary>
    private void KeepLastDays()
    {
        days.Sort((a, b) => a.Date.CompareTo(b.Date));
        if (days.Count > KeptDays)
        {
            days.RemoveRange(0, days.Count - KeptDays);
        }
    }

    private static bool TryDate(JsonElement e, out DateOnly date)
    {
        date = default;
        return e.ValueKind == JsonValueKind.String &&
            DateOnly.TryParseExact(e.GetString(), DailyPlan.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
    }

    private static bool TryDay(JsonElement e, out DailyDay? day)
    {
        day = null;
        if (e.ValueKind != JsonValueKind.Object ||
            !e.TryGetProperty("date", out JsonElement date) || !TryDate(date, out DateOnly d) ||
            !e.TryGetProperty("races", out JsonElement races) || !races.TryGetInt32(out int r) || r < 1)
        {
            return false;
        }

        float? best = null;
        if (e.TryGetProperty("best", out JsonElement b))
        {
            if (!b.TryGetDouble(out double seconds) || !double.IsFinite(seconds) || seconds <= 0)
            {
                return false;
            }

            best = (float)seconds;
        }

        day = new DailyDay(d, r, best);
        return true;
    }

    private void SetAside(byte[] bytes, string why) => AsideCopies.KeepUnreadable(path, bytes, why, log, Owner, Instead);
}

/// <summary>One day of daily races: how many were run and the best winning time (none while none was won).</summary>
public sealed record DailyDay(DateOnly Date, int Races, float? Best);
