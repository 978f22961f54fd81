using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brickway.Engine.Diagnostics;

namespace Brickway.Engine.Storage;

/// <summary>
/// String values by key, kept as one JSON object in a file. <see cref="Save"/> writes a temporary file, flushes it to
/// disk and renames it over the old one, so a crash leaves either the old record or the new one, never half of one.
/// A file that cannot be read is moved aside (the log says where) and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly Log log;

    public PreferenceStore(string dataDirectory, Log log)
    {
        this.log = log;
        FilePath = Path.Combine(dataDirectory, FileName);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Opens a file to write the record into; tests swap in a stream that fails part-way.</summary>
    internal Func<string, FileStream> OpenForWrite { get; set; } =
        static path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    /// <summary>Where an unreadable file was moved at start-up, or none.</summary>
    public string? MovedAsidePath { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out string? v) ? v : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>Writes every value to disk now.</summary>
    public void Save()
    {
        string? directory = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        string temp = FilePath + ".tmp";
        try
        {
            WriteTo(temp);
        }
        catch
        {
            // Cut short: the last whole record stays where it is, and no half-written file is left beside it.
            TryDelete(temp);
            throw;
        }

        File.Move(temp, FilePath, overwrite: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void WriteTo(string temp)
    {
        using (FileStream stream = OpenForWrite(temp))
        {
            // Relaxed escaping keeps the file readable (quotes as \", accents as they are); it is never embedded in HTML.
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                writer.WriteStartObject();
                foreach (KeyValuePair<string, string> pair in values)
                {
                    writer.WriteString(pair.Key, pair.Value);
                }

                writer.WriteEndObject();
            }

            stream.Flush(flushToDisk: true);
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file does not hold a JSON object");
            }

            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    throw new JsonException($"the value of '{p.Name}' is not a string");
                }

                values[p.Name] = p.Value.GetString()!;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            values.Clear();
            MovedAsidePath = MoveAside();
            log.Error($"Preferences in '{FilePath}' could not be read ({ex.Message}); the file was moved to '{MovedAsidePath}' and play goes on with empty preferences.");
        }
    }

    private string MoveAside()
    {
        string target = FilePath + ".unreadable";
        for (int n = 2; File.Exists(target); n++)
        {
            target = $"{FilePath}.unreadable{n}";
        }

        try
        {
            File.Move(FilePath, target);
            return target;
        }
        catch (IOException)
        {
            return FilePath;
        }
    }
}
