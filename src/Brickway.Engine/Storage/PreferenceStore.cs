using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brickway.Engine.Diagnostics;

namespace Brickway.Engine.Storage;

/// <summary>
/// String values by key, kept as one JSON object in a file. <see cref="Save"/> writes a temporary file, flushes it to
/// disk and renames it over the old one, so a crash leaves either the old record or the new one, never half of one.
/// A file that does not parse is moved aside (the log says where) and the store starts empty; one that cannot be
/// read at all (no permission, say) is left as it is, and the store starts empty without saving over it.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly Log log;

    public PreferenceStore(string dataDirectory, Log log)
        : this(dataDirectory, log, File.ReadAllBytes)
    {
    }

    /// <summary>As the public one, reading the file with <paramref name="readAll"/>; tests make it fail as a disk can.</summary>
    internal PreferenceStore(string dataDirectory, Log log, Func<string, byte[]> readAll)
    {
        this.log = log;
        FilePath = Path.Combine(dataDirectory, FileName);
        Load(readAll);
    }

    public string FilePath { get; }

    /// <summary>Opens a file to write the record into; tests swap in a stream that fails part-way.</summary>
    internal Func<string, FileStream> OpenForWrite { get; set; } =
        static path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>The file could not be read at start-up: nothing is saved over it this run.</summary>
    public bool SavingOff { get; private set; }

    /// <summary>Where an unreadable file was moved at start-up, or none.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Saves that failed since the last one that worked (a full disk, a folder gone read-only).</summary>
    public int FailedSavesInARow { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out string? v) ? v : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>Writes every value to disk now (nothing when <see cref="SavingOff"/>).</summary>
    public void Save()
    {
        if (SavingOff)
        {
            return;
        }

        string? directory = Path.GetDirectoryName(FilePath);

        // A new name each time, made only if nothing is there (never through a link someone left in its place).
        string temp = $"{FilePath}.{Guid.NewGuid():N}.tmp";
        try
        {
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            WriteTo(temp);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            // Cut short: the last whole record stays where it is, and no half-written file is left beside it.
            TryDelete(temp);
            FailedSavesInARow++;
            throw;
        }

        FailedSavesInARow = 0;
        if (!string.IsNullOrEmpty(directory))
        {
            // The rename is only on disk once the folder's own list is.
            FolderSync.Flush(directory);
        }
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

    private void Load(Func<string, byte[]> readAll)
    {
        RemoveLeftTemporaries();
        if (Directory.Exists(FilePath))
        {
            MovedAsidePath = MoveAside();
            log.Error($"Preferences: '{FilePath}' is a folder, not a file; it was moved to '{MovedAsidePath}' and play goes on with empty preferences.");
            return;
        }

        if (!File.Exists(FilePath))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = readAll(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not a damaged record, only one out of reach: keep it untouched for the next run.
            SavingOff = true;
            log.Error($"Preferences in '{FilePath}' could not be read ({ex.Message}); play goes on from empty preferences and nothing is saved this run, so the file stays as it is.");
            return;
        }

        try
        {
            ReadOnlySpan<byte> json = bytes;
            if (json.StartsWith(Utf8Bom))
            {
                json = json[Utf8Bom.Length..];
            }

            using JsonDocument doc = JsonDocument.Parse(json.ToArray());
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
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or DecoderFallbackException)
        {
            // InvalidOperationException: a value the reader cannot make a string of (a lone surrogate escape).
            values.Clear();
            MovedAsidePath = MoveAside();
            log.Error($"Preferences in '{FilePath}' could not be read ({ex.Message}); the file was moved to '{MovedAsidePath}' and play goes on with empty preferences.");
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Temporary files a killed run left beside the record.</summary>
    private void RemoveLeftTemporaries()
    {
        string? directory = Path.GetDirectoryName(FilePath);
        if (string.IsNullOrEmpty(directory) || !Directory.Exists(directory))
        {
            return;
        }

        try
        {
            foreach (string left in Directory.EnumerateFiles(directory, FileName + ".*.tmp"))
            {
                TryDelete(left);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private string MoveAside()
    {
        string folder = Path.GetDirectoryName(FilePath) ?? ".";
        string stem = FileName + ".unreadable";
        string target = AsideCopies.NextPath(folder, stem, string.Empty);
        try
        {
            if (Directory.Exists(FilePath))
            {
                Directory.Move(FilePath, target);
            }
            else
            {
                File.Move(FilePath, target);
            }

            AsideCopies.Prune(folder, stem, string.Empty);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return FilePath;
        }
    }
}
