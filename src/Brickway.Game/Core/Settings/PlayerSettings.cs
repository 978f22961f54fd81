using System.Text.Json;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Input;
using Brickway.Engine.Rendering;
using Brickway.Engine.Storage;

namespace Brickway.Game.Core.Settings;

/// <summary>
/// The player's own settings of this desktop build, kept beside the record in settings.json (never in the saved
/// record): the keys for running and swinging, the interface scale and reduced motion. Read tolerantly: a field that
/// cannot be read keeps its default with a warning, a file that is no settings object at all is set aside and the
/// defaults are used. Written as the record is (a new file, flushed, renamed into place).
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";

    /// <summary>The interface scale in per cent, in steps of <see cref="ScaleStep"/>.</summary>
    public const int MinScale = 90;
    public const int MaxScale = 150;
    public const int ScaleStep = 10;

    private const string Owner = "Settings";
    private const string Instead = "the defaults are used";

    private readonly string path;
    private readonly Log log;

    private PlayerSettings(string folder, Log log)
    {
        path = Path.Combine(folder, FileName);
        this.log = log;
    }

    public KeyBindings Keys { get; } = new();

    /// <summary>Interface scale in per cent (90–150).</summary>
    public int Scale { get; private set; } = 100;

    public bool ReducedMotion { get; set; }

    /// <summary>Sets the scale, brought to the nearest step within 90–150 %.</summary>
    public void SetScale(int percent) =>
        Scale = Math.Clamp((int)MathF.Round(percent / (float)ScaleStep) * ScaleStep, MinScale, MaxScale);

    /// <summary>Reads the folder's settings (the defaults where there are none or they cannot be read).</summary>
    public static PlayerSettings Load(string folder, Log log)
    {
        var settings = new PlayerSettings(folder, log);
        settings.Read();
        return settings;
    }

    /// <summary>Puts the settings into effect on the running game's input and display.</summary>
    public void Apply(InputState input, Display display)
    {
        input.Bindings.TrySetAll(KeyBindings.Actions.Select(a => Keys[a]).ToArray());

        display.InterfaceScale = Scale / 100f;
        display.ReducedMotion = ReducedMotion;
    }

    /// <summary>Writes the settings; false (with one warning) when the file cannot be written.</summary>
    public bool Save()
    {
        try
        {
            SafeFile.Replace(path, stream =>
            {
                using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                json.WriteStartObject();
                json.WriteStartObject("keys");
                foreach (InputAction action in KeyBindings.Actions)
                {
                    json.WriteString(action.ToString(), Keys[action].ToString());
                }

                json.WriteEndObject();
                json.WriteNumber("interfaceScale", Scale);
                json.WriteBoolean("reducedMotion", ReducedMotion);
                json.WriteEndObject();
            });
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings: could not save {FileName}: {ex.Message}");
            return false;
        }
    }

    private void Read()
    {
        if (!AsideCopies.TryRead(path, log, Owner, Instead, out byte[] bytes))
        {
            return;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException)
        {
            SetAside(bytes, "it is not JSON");
            return;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(bytes, "it is not a settings object");
                return;
            }

            ReadKeys(doc.RootElement);
            if (doc.RootElement.TryGetProperty("interfaceScale", out JsonElement scale))
            {
                if (scale.ValueKind == JsonValueKind.Number && scale.TryGetInt32(out int percent) && percent is >= MinScale and <= MaxScale)
                {
                    SetScale(percent);
                }
                else
                {
                    log.Warning($"Settings: interfaceScale {scale.GetRawText()} is not a whole per cent from {MinScale} to {MaxScale}; 100 is used.");
                }
            }

            if (doc.RootElement.TryGetProperty("reducedMotion", out JsonElement reduced))
            {
                if (reduced.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    ReducedMotion = reduced.GetBoolean();
                }
                else
                {
                    log.Warning($"Settings: reducedMotion {reduced.GetRawText()} is neither true nor false; false is used.");
                }
            }
        }
    }

    private void ReadKeys(JsonElement root)
    {
        if (!root.TryGetProperty("keys", out JsonElement keys))
        {
            return;
        }

        if (keys.ValueKind != JsonValueKind.Object)
        {
            log.Warning("Settings: keys is not an object; the default keys are used.");
            return;
        }

        var chosen = new Key[KeyBindings.Actions.Count];
        foreach (InputAction action in KeyBindings.Actions)
        {
            chosen[(int)action] = KeyBindings.Default(action);
            if (!keys.TryGetProperty(action.ToString(), out JsonElement value))
            {
                continue;
            }

            if (value.ValueKind == JsonValueKind.String && KeyNames.TryParse(value.GetString(), out Key key) && !KeyBindings.IsReserved(key))
            {
                chosen[(int)action] = key;
            }
            else
            {
                log.Warning($"Settings: {action} has {value.GetRawText()}, which is no key it can take; {KeyNames.Of(KeyBindings.Default(action))} is used.");
            }
        }

        if (Keys.TrySetAll(chosen) is { } refused)
        {
            log.Warning($"Settings: the keys cannot all be used ({refused}); the default keys are used.");
        }
    }

    private void SetAside(byte[] bytes, string why) => AsideCopies.KeepUnreadable(path, bytes, why, log, Owner, Instead);
}
