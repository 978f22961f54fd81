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
        try
        {
            prefs.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GameRuntime.Current.Log.Error($"Progress could not be saved to '{prefs.FilePath}': {ex.Message}");
        }
    }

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
        if (TryParse(text, out GameData? data, out string? problem))
        {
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
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads a stored text. Missing keys keep their defaults; keys the record does not know are ignored.</summary>
    public static bool TryParse(string text, out GameData? data, out string? problem)
    {
        data = null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return false;
            }

            var record = new GameData();
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "Money":
                        record.Money = p.Value.GetInt64();
                        break;
                    case "Level":
                        record.Level = p.Value.GetInt32();
                        break;
                    case "Diff":
                        record.Diff = p.Value.GetInt32();
                        break;
                    case "Sound":
                        record.Sound = p.Value.GetInt32();
                        break;
                    case "StartBlock":
                        record.StartBlock = p.Value.GetInt32();
                        break;
                    case "Name":
                        record.Name = p.Value.GetString() ?? throw new FormatException("Name is null");
                        break;
                    case "Vibrate":
                        record.Vibrate = p.Value.GetInt32();
                        break;
                    case "HighPerformance":
                        record.HighPerformance = p.Value.GetInt32();
                        break;
                }
            }

            data = record;
            problem = null;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            problem = ex.Message;
            return false;
        }
    }

    private static string KeepAside(PreferenceStore prefs, string text)
    {
        string folder = Path.GetDirectoryName(prefs.FilePath) ?? ".";
        string path = Path.Combine(folder, "GameData.unreadable.txt");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"GameData.unreadable{n}.txt");
        }

        try
        {
            File.WriteAllText(path, text);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Still keep it: under another key of the store, which is saved with the new record.
            prefs.SetString(Key + ".unreadable", text);
            return $"the preference key '{Key}.unreadable' ({ex.Message} writing a file)";
        }
    }
}
