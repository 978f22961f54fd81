using System.Text;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Storage;

namespace Brickway.Services.Attribution;

/// <summary>
/// The device's stable identifier: a random id made on the first run and kept in the data folder, read back on every
/// later run. A file that does not hold an id is replaced (with a warning); a folder that cannot be written gives an
/// id for this run only.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    public static string LoadOrCreate(string folder, Log? log)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
            {
                string kept = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(kept, "D", out _))
                {
                    return kept;
                }

                log?.Warning($"The device id file '{path}' does not hold an id; a new id replaces it.");
            }

            string id = Guid.NewGuid().ToString("D");
            SafeFile.Replace(path, stream => stream.Write(Encoding.ASCII.GetBytes(id)));
            return id;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"The device id could not be kept in '{path}' ({ex.Message}); this run uses a new one.");
            return Guid.NewGuid().ToString("D");
        }
    }
}
