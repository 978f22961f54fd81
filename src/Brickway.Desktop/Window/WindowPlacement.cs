using System.Globalization;
using System.Text;
using System.Text.Json;
using Brickway.Engine.Storage;

namespace Brickway.Desktop.Window;

/// <summary>
/// Where the window was and how big, kept in a small file of its own in the data folder between runs (apart from the
/// game's saved progress). A place no monitor shows any more is forgotten; a size asked for on the command line wins.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>A window smaller than this, or larger, is not a place worth coming back to.</summary>
    public const int MinSide = 100;
    public const int MaxSide = 8192;

    /// <summary>How much of the window's title strip must lie on a monitor for the place to count as visible.</summary>
    private const int GripWidth = 80;
    private const int GripHeight = 24;

    /// <summary>
    /// The place to open at: the remembered one when it is sane and its top strip lies on a monitor now; its size
    /// only, when <paramref name="sizeGiven"/> is false but the place is off every monitor; nothing otherwise.
    /// </summary>
    public static WindowPlacement? Choose(WindowPlacement? remembered, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors, bool sizeGiven)
    {
        if (sizeGiven || remembered is not { } r || !r.Sane)
        {
            return null;
        }

        foreach ((int x, int y, int w, int h) in monitors)
        {
            int overlapX = Math.Min(r.X + r.Width, x + w) - Math.Max(r.X, x);
            int overlapY = Math.Min(r.Y + GripHeight, y + h) - Math.Max(r.Y, y);
            if (overlapX >= Math.Min(GripWidth, r.Width) && overlapY >= GripHeight)
            {
                return r;
            }
        }

        return null;
    }

    private bool Sane => Width is >= MinSide and <= MaxSide && Height is >= MinSide and <= MaxSide;

    /// <summary>The remembered place, or null when there is none or the file is unreadable (it is then ignored).</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > 4096)
            {
                return null;
            }

            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            JsonElement root = doc.RootElement;
            return new WindowPlacement(root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(), root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Writes the place (through a temporary file, so a crash never leaves half of one); false when it could not.</summary>
    public bool Save(string path)
    {
        string json = string.Create(CultureInfo.InvariantCulture, $"{{\"x\":{X},\"y\":{Y},\"width\":{Width},\"height\":{Height}}}\n");
        try
        {
            // Made new under a name of its own and renamed into place, as the saved progress is written.
            SafeFile.Replace(path, stream => stream.Write(Encoding.UTF8.GetBytes(json)));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The place is simply not remembered this time.
            return false;
        }
    }
}
