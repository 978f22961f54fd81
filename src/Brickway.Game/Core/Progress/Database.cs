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
            foreach (RecordField field in GameData.Fields)
            {
                field.Write(w, data);
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads a stored text. Missing keys keep their defaults; keys the record does not know are ignored.</summary>
    public static bool TryParse(string text, out GameData? data, out string? problem) => TryParse(text, out data, out problem, null);

    /// <summary>
    /// Reads a stored text field by field, as <see cref="GameData.Fields"/> declares them: a field of the wrong type,
    /// or a number out of its type's range, keeps its default and adds a line to <paramref name="warnings"/> naming it;
    /// a whole number written as <c>2.0</c> is that number; values the game cannot play with are brought into range
    /// (see <see cref="GameData.Sanitize"/>). Only a text that is not a JSON object fails.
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
                if (Field(p.Name) is RecordField field)
                {
                    field.Read(p, record, warnings);
                    racesKept |= p.Name == nameof(GameData.Races);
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

    private static RecordField? Field(string name)
    {
        foreach (RecordField field in GameData.Fields)
        {
            if (field.Name == name)
            {
                return field;
            }
        }

        return null;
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
