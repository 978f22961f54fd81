/*
 * Turns the text of a settings file into a ServiceSettings, or into a one-line error for the
 * caller to show. Read loads the file and hands its text to Parse, which can also be called with
 * text from elsewhere. Parse wraps the root object in Fields, whose typed methods each look a
 * value up by its dotted path, check it and return it or throw a FieldException. Parse catches
 * that exception and returns its message, so a bad field reaches the caller as a result and not as
 * an exception. No state is kept between calls.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Brickway.Services.Settings;

/// <summary>
/// Reads <see cref="ServiceSettings"/> from its JSON file and checks every field. A missing or malformed field gives
/// one line that names the file and the field, and no settings: the game does not start on a half-read file.
/// </summary>
public static partial class ServiceSettingsReader
{
    /// <summary>The largest settings file read: a few hundred bytes are usual, so anything this big is no settings file.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Reads and checks the file; exactly one of the result's settings and error is set.</summary>
    public static (ServiceSettings? Settings, string? Error) Read(string path)
    {
        string text;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The length is checked before any text is read, so an oversized file is not loaded
            // into memory. Exactly 1 MiB (1048576 bytes) still passes; one byte more is refused,
            // and the whole-number division shows it as 1024 KiB.
            if (file.Length > MaxFileBytes)
            {
                return (null, $"the settings file '{path}' is {file.Length / 1024} KiB, more than a settings file can be (1 MiB); it was not read");
            }

            using var reader = new StreamReader(file);
            text = reader.ReadToEnd();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder lands here too, as both exceptions derive from IOException.
            // Other kinds, such as the ArgumentException for an empty path, go on to the caller.
            return (null, $"cannot read the settings file '{path}': {OneLine(ex.Message)}");
        }

        return Parse(text, path);
    }

    /// <summary>Checks settings given as text; <paramref name="path"/> only names the file in the error.</summary>
    public static (ServiceSettings? Settings, string? Error) Parse(string text, string path)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            return (null, $"the settings file '{path}' is not valid JSON: {OneLine(ex.Message)}");
        }

        // The elements read below are views into the document, so every value must be taken out as
        // a string, number or bool before it is disposed.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return (null, $"the settings file '{path}' must hold one JSON object");
            }

            var fields = new Fields(document.RootElement, path);
            try
            {
                // Initializers run in the order written and the first bad field throws, so a file
                // with several mistakes reports the topmost one here, whatever its own order.
                var settings = new ServiceSettings
                {
                    AdSdkKey = fields.Text("AdSdkKey", SdkKey(), "86 characters of A-Z, a-z, 0-9, '-' and '_'"),
                    InterstitialAdUnitId = fields.Text("InterstitialAdUnitId", UnitId(), "16 hexadecimal digits"),
                    RewardedAdUnitId = fields.Text("RewardedAdUnitId", UnitId(), "16 hexadecimal digits"),
                    RewardedInterstitialAdUnitId = fields.Text("RewardedInterstitialAdUnitId", Printable(), "text without control characters"),
                    BannerAdUnitId = fields.Text("BannerAdUnitId", UnitId(), "16 hexadecimal digits"),
                    MRecAdUnitId = fields.Text("MRecAdUnitId", Printable(), "text without control characters"),
                    AttributionDevKey = fields.Text("AttributionDevKey", DevKey(), "22 letters and digits"),
                    TypeAdsUse = (int)fields.Number("TypeAdsUse", 0, 31, whole: true),
                    AdFillRate = fields.Number("AdNetwork.FillRate", 0, 1),
                    AdLatencyMin = fields.Number("AdNetwork.LatencyMin", 0, 60),
                    AdLatencyMax = fields.Number("AdNetwork.LatencyMax", 0, 60),
                    AnalyticsAvailable = fields.Flag("Analytics.DependenciesAvailable"),
                    CollectorUrl = fields.Url("Analytics.CollectorUrl"),
                };
                // This needs both values, so it waits until each has passed its own range. Equal
                // values are allowed; a minimum of 2 with a maximum of 1.5 is refused.
                if (settings.AdLatencyMax < settings.AdLatencyMin)
                {
                    return (null, fields.Problem("AdNetwork.LatencyMax", "must not be less than AdNetwork.LatencyMin"));
                }

                return (settings, null);
            }
            catch (FieldException ex)
            {
                return (null, ex.Message);
            }
        }
    }

    internal static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKey();

    /// <summary>
    /// Lowercase digits only: 'A' to 'F' do not match.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex UnitId();

    [GeneratedRegex("^[A-Za-z0-9]{22}$")]
    private static partial Regex DevKey();

    /// <summary>
    /// Empty text matches. The class \p{C} is wider than control characters: it also holds format
    /// characters and surrogate halves, so most emoji are refused.
    /// </summary>
    [GeneratedRegex("^[^\\p{C}]*$")]
    private static partial Regex Printable();

    /// <summary>
    /// Carries a finished message out of a nested field check; calls to the Fields methods belong
    /// inside Parse's try, which catches it.
    /// </summary>
    private sealed class FieldException(string message) : Exception(message);

    /// <summary>Finds dotted field names in the document and says what is wrong with one.</summary>
    private readonly struct Fields(JsonElement root, string path)
    {
        public string Problem(string name, string what) => $"the settings file '{path}': field '{name}' {what}";

        public string Text(string name, Regex shape, string expected)
        {
            JsonElement value = Find(name);
            if (value.ValueKind != JsonValueKind.String)
            {
                throw new FieldException(Problem(name, $"must be a string ({expected})"));
            }

            string text = value.GetString()!;
            return shape.IsMatch(text) ? text : throw new FieldException(Problem(name, $"must be {expected}"));
        }

        public double Number(string name, double min, double max, bool whole = false)
        {
            JsonElement value = Find(name);
            // The kind is tested first because TryGetDouble throws on a non-number. Both bounds
            // are inclusive, and whole looks at the value, not the spelling: 7.0 passes and 7.5
            // fails, which keeps the cast to int in Parse exact.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double number) || !double.IsFinite(number)
                || number < min || number > max || (whole && Math.Floor(number) != number))
            {
                string kind = whole ? "a whole number" : "a number";
                throw new FieldException(Problem(name, $"must be {kind} from {min} to {max}"));
            }

            return number;
        }

        public bool Flag(string name)
        {
            JsonElement value = Find(name);
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new FieldException(Problem(name, "must be true or false")),
            };
        }

        public string Url(string name)
        {
            JsonElement value = Find(name);
            string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            if (text is null)
            {
                throw new FieldException(Problem(name, "must be a string: an http(s) URL, or empty"));
            }

            // Empty is a valid setting, but would fail the absolute URL check below.
            if (text.Length == 0)
            {
                return text;
            }

            bool ok = Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment) && string.IsNullOrEmpty(uri.UserInfo);
            return ok ? text.TrimEnd('/') : throw new FieldException(Problem(name, "must be an http(s) URL without query or credentials, or empty"));
        }

        private JsonElement Find(string name)
        {
            JsonElement at = root;
            foreach (string part in name.Split('.'))
            {
                // "AdNetwork.FillRate" steps from the root to AdNetwork, then to FillRate. Names
                // are case-sensitive. TryGetProperty throws on anything but an object, so the kind
                // is tested first; with "AdNetwork": 5 the field is reported as missing.
                if (at.ValueKind != JsonValueKind.Object || !at.TryGetProperty(part, out JsonElement next))
                {
                    throw new FieldException(Problem(name, "is missing"));
                }

                at = next;
            }

            return at;
        }
    }
}
