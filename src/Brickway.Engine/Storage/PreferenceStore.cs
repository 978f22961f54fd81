using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brickway.Engine.Diagnostics;

namespace Brickway.Engine.Storage;

/// <summary>
/// String values by key, kept as one JSON object in a file. <see cref="Save"/> writes a temporary file, flushes it to
/// disk and renames it over the old one, so a crash leaves either the old record or the new one, never half of one.
/// A file that does not parse is moved aside (the log says where) and the store starts empty; one that cannot be
/// read at all (no permission, say) is left as it is, and the store starts empty without saving over it. Within a
/// file that parses, every text is kept: bytes that are not UTF-8 and half characters read as U+FFFD, and a key
/// whose value is not a text is left out with a warning.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    // The values as the file holds them: as read at start-up, then as each save that worked wrote them.
    private Dictionary<string, string> saved = new(StringComparer.Ordinal);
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

    /// <summary>Syncs the folder after the record is renamed into place; tests watch it.</summary>
    internal Func<string, bool> SyncFolder { get; set; } = FolderSync.Flush;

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

    /// <summary>The value as the file on disk holds it (it differs from <see cref="GetString"/> while saves fail); none when it holds none.</summary>
    public string? GetSavedString(string key) => saved.TryGetValue(key, out string? v) ? v : null;

    /// <summary>Writes every value to disk now (nothing when <see cref="SavingOff"/>).</summary>
    public void Save()
    {
        if (SavingOff)
        {
            return;
        }

        string? directory = Path.GetDirectoryName(FilePath);
        try
        {
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            // Cut short, the last whole record stays where it is, and no half-written file is left beside it.
            SafeFile.Replace(FilePath, WriteTo, OpenForWrite, SyncFolder);
        }
        catch
        {
            FailedSavesInARow++;
            throw;
        }

        FailedSavesInARow = 0;
        saved = new Dictionary<string, string>(values, StringComparer.Ordinal);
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

    private void WriteTo(Stream stream)
    {
        // Relaxed escaping keeps the file readable (quotes as \", accents as they are); it is never embedded in HTML.
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        writer.WriteStartObject();
        foreach (KeyValuePair<string, string> pair in values)
        {
            writer.WriteString(pair.Key, pair.Value);
        }

        writer.WriteEndObject();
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

            // Bytes that are no UTF-8 (an encoded half character among them) read as U+FFFD, as they would in any
            // editor, rather than cost the whole record.
            using JsonDocument doc = JsonDocument.Parse(Lenient.GetString(json));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file does not hold a JSON object");
            }

            var skipped = new List<string>();
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                string? name = NameOf(p);
                if (name is null || p.Value.ValueKind != JsonValueKind.String)
                {
                    // Not one of ours (every value stored is a text): left out, and gone from the next save.
                    skipped.Add(name ?? "(a name with a broken character)");
                    continue;
                }

                values[name] = TextOf(p.Value);
            }

            saved = new Dictionary<string, string>(values, StringComparer.Ordinal);
            if (skipped.Count > 0)
            {
                string copy = KeepCopyAside(bytes);
                log.Warning($"Preferences in '{FilePath}': {string.Join(", ", skipped.Select(k => $"'{k}'"))} left out, not holding a text; everything else was read (the file as it was is kept in '{copy}').");
            }
        }
        catch (JsonException ex)
        {
            values.Clear();
            MovedAsidePath = MoveAside();
            log.Error($"Preferences in '{FilePath}' could not be read ({ex.Message}); the file was moved to '{MovedAsidePath}' and play goes on with empty preferences.");
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static readonly UTF8Encoding Lenient = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private static string? NameOf(JsonProperty p)
    {
        try
        {
            return p.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>A text value; a lone surrogate escape in it (which the reader will not make a string of) reads as U+FFFD.</summary>
    private static string TextOf(JsonElement value)
    {
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return JsonText.UnescapeLenient(value.GetRawText());
        }
    }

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

    /// <summary>A copy of the file as it was read, in the next numbered aside file; where it went, or why it could not.</summary>
    private string KeepCopyAside(byte[] bytes)
    {
        try
        {
            return AsideCopies.WriteNew(Path.GetDirectoryName(FilePath) ?? ".", FileName + ".unreadable", string.Empty, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"no copy: {ex.Message}";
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
