using System.Globalization;
using System.Text.Json;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Storage;

namespace Brickway.Game.Daily;

/// <summary>
/// The daily races played, in daily.json beside the record (never in it): per day of the last 30 the races run, whether
/// one was won and the best winning time, and from them the days in a row played. Written as the record is (a new
/// file, flushed, renamed into place) as soon as a race ends; read tolerantly (a day that cannot be read is left out
/// with a warning, a file that is no daily object is set aside).
/// </summary>
public sealed class DailyRecord
{
    public const string FileName = "daily.json";

    /// <summary>How many days are kept.</summary>
    public const int KeptDays = 30;

    private readonly string path;
    private readonly Log log;
    private readonly List<DailyDay> days = new();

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
    public int Streak(DateOnly today)
    {
        DateOnly day = Day(today) is null ? today.AddDays(-1) : today;
        int streak = 0;
        while (Day(day) is not null)
        {
            streak++;
            day = day.AddDays(-1);
        }

        return streak;
    }

    /// <summary>A daily race of <paramref name="date"/> ended: won in <paramref name="seconds"/>, or not won. Saved at once.</summary>
    public DailyDay Add(DateOnly date, bool won, float seconds)
    {
        DailyDay old = Day(date) ?? new DailyDay(date, 0, null);
        float? best = won && float.IsFinite(seconds) && seconds > 0f ? MathF.Min(old.Best ?? float.MaxValue, seconds) : old.Best;
        var now = new DailyDay(date, old.Races + 1, best);
        days.RemoveAll(d => d.Date == date);
        days.Add(now);
        days.Sort((a, b) => a.Date.CompareTo(b.Date));
        while (days.Count > KeptDays)
        {
            days.RemoveAt(0);
        }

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
                    json.WriteString("date", day.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                    json.WriteNumber("races", day.Races);
                    if (day.Best is { } best)
                    {
                        json.WriteNumber("best", Math.Round(best, 3));
                    }

                    json.WriteEndObject();
                }

                json.WriteEndArray();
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
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Daily race: could not read {FileName} ({ex.Message}); it starts empty.");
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

            days.Sort((a, b) => a.Date.CompareTo(b.Date));
            while (days.Count > KeptDays)
            {
                days.RemoveAt(0);
            }
        }
        catch (JsonException)
        {
            SetAside(bytes, "it is not JSON");
        }
    }

    private static bool TryDay(JsonElement e, out DailyDay? day)
    {
        day = null;
        if (e.ValueKind != JsonValueKind.Object ||
            !e.TryGetProperty("date", out JsonElement date) || date.ValueKind != JsonValueKind.String ||
            !DateOnly.TryParseExact(date.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly d) ||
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

    private void SetAside(byte[] bytes, string why) => AsideCopies.KeepUnreadable(path, bytes, why, log, "Daily race", "a new one starts");
}

/// <summary>One day of daily races: how many were run and the best winning time (none while none was won).</summary>
public sealed record DailyDay(DateOnly Date, int Races, float? Best);
