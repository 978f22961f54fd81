namespace Brickway.Engine.Storage;

/// <summary>
/// Numbered copies of files set aside because they could not be read: "stem.ext", "stem2.ext", "stem3.ext" … with
/// the newest holding the highest number. Only the last few are kept, so a file that breaks on every start cannot
/// fill the folder.
/// </summary>
public static class AsideCopies
{
    public const int Kept = 5;

    /// <summary>The name for the next copy: one above the highest number there (the first copy has none).</summary>
    public static string NextPath(string folder, string stem, string extension)
    {
        int highest = 0;
        foreach ((int number, _) in Existing(folder, stem, extension))
        {
            highest = Math.Max(highest, number);
        }

        return Path.Combine(folder, highest == 0 ? stem + extension : $"{stem}{highest + 1}{extension}");
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the next copy, made new (never through anything at its name), then prunes
    /// the oldest; where it went. Throws what the write throws.
    /// </summary>
    public static string WriteNew(string folder, string stem, string extension, ReadOnlySpan<byte> bytes)
    {
        string target = NextPath(folder, stem, extension);
        using (FileStream copy = SafeFile.CreateNew(target))
        {
            copy.Write(bytes);
            copy.Flush(flushToDisk: true);
        }

        Prune(folder, stem, extension);
        return target;
    }

    /// <summary>
    /// The bytes of a small file of the player's (settings, daily races): false when there is none, or when it cannot
    /// be read, which is said in one warning: what <paramref name="owner"/> does <paramref name="instead"/>.
    /// </summary>
    public static bool TryRead(string path, Diagnostics.Log log, string owner, string instead, out byte[] bytes)
    {
        bytes = [];
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{owner}: could not read {Path.GetFileName(path)} ({ex.Message}); {instead}.");
            return false;
        }
    }

    /// <summary>
    /// Keeps a file that could not be read as the next copy beside it ("name.unreadable", "name.unreadable2" …) and
    /// says so in one warning: what <paramref name="owner"/> does <paramref name="instead"/>, and why the file could not
    /// be read. A copy that cannot be written is said in the same warning; nothing throws.
    /// </summary>
    public static void KeepUnreadable(string path, ReadOnlySpan<byte> bytes, string why, Diagnostics.Log log, string owner, string instead)
    {
        string name = Path.GetFileName(path);
        try
        {
            string aside = WriteNew(Path.GetDirectoryName(path) ?? ".", name + ".unreadable", string.Empty, bytes);
            log.Warning($"{owner}: {name} could not be read ({why}); it is kept as {Path.GetFileName(aside)} and {instead}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{owner}: {name} could not be read ({why}) nor set aside ({ex.Message}); {instead}.");
        }
    }

    /// <summary>Removes the oldest copies (files only) beyond the newest <paramref name="keep"/>; what cannot be removed stays.</summary>
    public static void Prune(string folder, string stem, string extension, int keep = Kept)
    {
        List<(int Number, string Path)> copies = Existing(folder, stem, extension);
        copies.Sort((a, b) => b.Number.CompareTo(a.Number));
        for (int i = keep; i < copies.Count; i++)
        {
            try
            {
                if (File.Exists(copies[i].Path))
                {
                    File.Delete(copies[i].Path);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static List<(int Number, string Path)> Existing(string folder, string stem, string extension)
    {
        var found = new List<(int, string)>();
        try
        {
            foreach (string path in Directory.EnumerateFileSystemEntries(folder, stem + "*" + extension))
            {
                string name = Path.GetFileName(path);
                if (!name.EndsWith(extension, StringComparison.Ordinal))
                {
                    continue;
                }

                string middle = name[stem.Length..^extension.Length];
                if (middle.Length == 0)
                {
                    found.Add((1, path));
                }
                else if (middle[0] != '0' && int.TryParse(middle, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 2)
                {
                    found.Add((n, path));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return found;
    }
}
