using System.Security.Cryptography;
using System.Text;

namespace Brickway.App;

/// <summary>
/// The simulator's worker compiled ahead of time: this same program, published by tools/native-simulator.sh into
/// <see cref="Folder"/> next to it. A batch of races in it starts without the JIT's warm-up. It is used only while it
/// was built from exactly this program and its assets: the script leaves a list of their hashes
/// (<see cref="StampFile"/>), and a list that no longer matches (the game was built again since) sets it aside, so a
/// designer never balances against yesterday's rules.
/// </summary>
public static class NativeWorker
{
    public const string Folder = "native";

    public const string StampFile = "built-from.txt";

    /// <summary>This process is a native build (compiled ahead of time, its assemblies have no files).</summary>
    public static bool RunningNative => typeof(NativeWorker).Assembly.Location.Length == 0;

    /// <summary>The native worker in <paramref name="baseDirectory"/>, or null with the reason when there is none to use.</summary>
    public static string? Find(string baseDirectory, out string reason)
    {
        string folder = Path.Combine(baseDirectory, Folder);
        string program = Path.Combine(folder, OperatingSystem.IsWindows() ? "Brickway.exe" : "Brickway");
        if (!File.Exists(program))
        {
            reason = "there is no native worker (tools/native-simulator.sh builds one)";
            return null;
        }

        string stampPath = Path.Combine(folder, StampFile);
        try
        {
            if (!File.Exists(stampPath) || File.ReadAllText(stampPath) != Stamp(baseDirectory))
            {
                reason = $"the native worker in '{folder}' was built from another version of the game (tools/native-simulator.sh builds it again)";
                return null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = $"the native worker in '{folder}' cannot be checked: {ex.Message}";
            return null;
        }

        reason = $"the races run in the native worker '{program}'";
        return program;
    }

    /// <summary>
    /// One line per assembly of the game and per asset, "hash  path" with the path relative to
    /// <paramref name="baseDirectory"/>, in ordinal order: what <c>sha256sum</c> prints for them.
    /// </summary>
    public static string Stamp(string baseDirectory)
    {
        var files = new List<string>(Directory.EnumerateFiles(baseDirectory, "Brickway*.dll"));
        string assets = Path.Combine(baseDirectory, "assets");
        if (Directory.Exists(assets))
        {
            files.AddRange(Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories));
        }

        var relative = files.ConvertAll(f => Path.GetRelativePath(baseDirectory, f).Replace('\\', '/'));
        relative.Sort(StringComparer.Ordinal);
        var text = new StringBuilder();
        foreach (string path in relative)
        {
            using FileStream stream = File.OpenRead(Path.Combine(baseDirectory, path));
            text.Append(Convert.ToHexStringLower(SHA256.HashData(stream))).Append("  ").Append(path).Append('\n');
        }

        return text.ToString();
    }
}
