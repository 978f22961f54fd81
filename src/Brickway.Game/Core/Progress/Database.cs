using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brickway.Engine.Storage;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.Core.Progress;

/// <summary>Reads and writes <see cref="GameData"/> as one JSON text under the preference key "GameData".</summary>
public static class Database
{
    public const string Key = "GameData";

    /// <summary>Stores the live record and flushes the store to disk at once.</summary>
    public static void SaveData()
    {
        GameData? data = GameManager.Instance?.Data;
        if (data is null)
        {
            return;
        }

        PreferenceStore prefs = GameRuntime.Prefs;
        prefs.SetString(Key, ToJson(data));
        int failedBefore = prefs.FailedSavesInARow;
        try
        {
            prefs.Save();
            if (failedBefore > 0)
            {
                GameRuntime.Current.Log.Warning($"Progress is saved again, after {failedBefore} save(s) that failed.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once, not at every save while the disk stays full; the record in memory is saved at the next chance.
            if (prefs.FailedSavesInARow == 1)
            {
                GameRuntime.Current.Log.Error($"Progress could not be saved to '{prefs.FilePath}': {ex.Message}; play goes on and every later save tries again.");
            }
        }
    }

    /// <summary>Saves again when the last save failed (a quit is one more chance to keep what was played).</summary>
    public static void SaveIfBehind()
    {
        if (GameRuntime.Prefs.FailedSavesInARow > 0)
        {
            SaveData();
        }
    }

    /// <summary>The record as the file on disk holds it now, or none (nothing saved, or not a record).</summary>
    public static GameData? LoadSaved() =>
        GameRuntime.Prefs.GetSavedString(Key) is string text && TryParse(text, out GameData? data, out _) ? data : null;

    /// <summary>
    /// The stored record, or none when there is none. A text that cannot be read as a record is kept in a file next
    /// to the preferences (the log says where) and also yields none, so start-up begins from a fresh record.
    /// </summary>
    public static GameData? LoadData()
    {
        PreferenceStore prefs = GameRuntime.Prefs;
        if (!prefs.HasKey(Key))
        {
            return null;
        }

        string text = prefs.GetString(Key);
        var warnings = new List<string>();
        if (TryParse(text, out GameData? data, out string? problem, warnings))
        {
            foreach (string warning in warnings)
            {
                GameRuntime.Current.Log.Warning($"Saved progress: {warning}.");
            }

            return data;
        }

        string kept = KeepAside(prefs, text);
        GameRuntime.Current.Log.Error($"Saved progress could not be read ({problem}); the text was kept in '{kept}' and a new record was started.");
        return null;
    }

    public static string ToJson(GameData data)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("Money", data.Money);
            w.WriteNumber("Level", data.Level);
            w.WriteNumber("Diff", data.Diff);
            w.WriteNumber("Sound", data.Sound);
            w.WriteNumber("StartBlock", data.StartBlock);
            w.WriteString("Name", data.Name);
            w.WriteNumber("Vibrate", data.Vibrate);
            w.WriteNumber("HighPerformance", data.HighPerformance);
            w.WriteNumber("Races", data.Races);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads a stored text. Missing keys keep their defaults; keys the record does not know are ignored.</summary>
    public static bool TryParse(string text, out GameData? data, out string? problem) => TryParse(text, out data, out problem, null);

    /// <summary>
    /// Reads a stored text field by field: a field of the wrong type, or a number out of its range, keeps its default
    /// and adds a line to <paramref name="warnings"/> naming it; a whole number written as <c>2.0</c> is that number;
    /// values the game cannot play with are brought into range (see <see cref="GameData.Sanitize"/>). Only a text
    /// that is not a JSON object fails.
    /// </summary>
    public static bool TryParse(string text, out GameData? data, out string? problem, List<string>? warnings)
    {
        data = null;
        warnings ??= new List<string>();
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return false;
            }

            var record = new GameData();
            bool racesKept = false;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "Money":
                        record.Money = Whole(p, record.Money, long.MinValue, long.MaxValue, warnings);
                        break;
                    case "Level":
                        record.Level = (int)Whole(p, record.Level, int.MinValue, int.MaxValue, warnings);
                        break;
                    case "Diff":
                        record.Diff = (int)Whole(p, record.Diff, int.MinValue, int.MaxValue, warnings);
                        break;
                    case "Sound":
                        record.Sound = (int)Whole(p, record.Sound, int.MinValue, int.MaxValue, warnings);
                        break;
                    case "StartBlock":
                        record.StartBlock = (int)Whole(p, record.StartBlock, int.MinValue, int.MaxValue, warnings);
                        break;
                    case "Name":
                        record.Name = Text(p, record.Name, warnings);
                        break;
                    case "Vibrate":
                        record.Vibrate = (int)Whole(p, record.Vibrate, int.MinValue, int.MaxValue, warnings);
                        break;
                    case "HighPerformance":
                        record.HighPerformance = (int)Whole(p, record.HighPerformance, int.MinValue, int.MaxValue, warnings);
                        break;
                    case "Races":
                        record.Races = (int)Whole(p, record.Races, int.MinValue, int.MaxValue, warnings);
                        racesKept = true;
                        break;
                }
            }

            // A record from before races were counted: past the first level, this is no new player.
            if (!racesKept && record.Level > 1)
            {
                record.Races = GameData.StartHintRaces;
            }

            record.Sanitize(warnings);
            data = record;
            problem = null;
            return true;
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>A whole number in [min, max]; <c>2.0</c> counts as 2. Anything else keeps <paramref name="fallback"/>.</summary>
    private static long Whole(JsonProperty p, long fallback, long min, long max, List<string> warnings)
    {
        JsonElement v = p.Value;
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt64(out long n) && n >= min && n <= max)
            {
                return n;
            }

            // Beyond 2^53 a double no longer holds every whole number; such a value is out of every range here anyway.
            if (!v.TryGetInt64(out _) && v.TryGetDouble(out double d) && Math.Floor(d) == d && Math.Abs(d) < 9.0e15 && d >= min && d <= max)
            {
                return (long)d;
            }
        }

        warnings.Add($"'{p.Name}' holds {Shown(v)}, not a whole number from {min} to {max}; it keeps {fallback}");
        return fallback;
    }

    /// <summary>A text; a lone surrogate in it reads as U+FFFD. Anything else keeps <paramref name="fallback"/>.</summary>
    private static string Text(JsonProperty p, string fallback, List<string> warnings)
    {
        JsonElement v = p.Value;
        if (v.ValueKind != JsonValueKind.String)
        {
            warnings.Add($"'{p.Name}' holds {Shown(v)}, not a text; it keeps \"{fallback}\"");
            return fallback;
        }

        try
        {
            return v.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escape (\ud800): the reader will not make a string of it, so the escapes are read here.
            warnings.Add($"'{p.Name}' holds a broken character; it reads as U+FFFD");
            return JsonText.UnescapeLenient(v.GetRawText());
        }
    }

    private static string Shown(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    private static string KeepAside(PreferenceStore prefs, string text)
    {
        try
        {
            return AsideCopies.WriteNew(Path.GetDirectoryName(prefs.FilePath) ?? ".", Key + ".unreadable", ".txt", Encoding.UTF8.GetBytes(text));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Still keep it: under another key of the store, which is saved with the new record.
            prefs.SetString(Key + ".unreadable", text);
            return $"the preference key '{Key}.unreadable' ({ex.Message} writing a file)";
        }
    }
}
