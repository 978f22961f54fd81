using System.Globalization;
using System.Text.Json;
using Brickway.Engine.Storage;

namespace Brickway.Game.Core.Progress;

/// <summary>
/// One field of the saved record: its key in the stored JSON, whether it is a whole number or a text, its default,
/// and what the game plays with (a range, or a longest text). The table of them, <see cref="GameData.Fields"/>, is
/// the only place a field is declared: the record's defaults, the writer, the reader and the checks all follow it.
/// </summary>
public sealed record RecordField
{
    private Func<GameData, long>? getWhole;
    private Action<GameData, long>? setWhole;
    private Func<GameData, string>? getText;
    private Action<GameData, string>? setText;

    private RecordField(string name) => Name = name;

    /// <summary>The key in the stored JSON.</summary>
    public string Name { get; }

    public bool IsText => getText is not null;

    /// <summary>The default of a whole number.</summary>
    public long Default { get; private init; }

    /// <summary>The default of a text.</summary>
    public string DefaultText { get; private init; } = string.Empty;

    /// <summary>The range of a whole number that the game plays with; a value outside it is brought into it at load.</summary>
    public long Min { get; private init; }

    public long Max { get; private init; }

    /// <summary>The longest text kept; a longer one is cut at load.</summary>
    public int MaxLength { get; private init; }

    /// <summary>What a number read from the file must fit (the field's type: an int unless it is wide).</summary>
    private long StoredMin { get; init; }

    private long StoredMax { get; init; }

    /// <summary>
    /// What a value outside the range reads as instead of the nearest end, and the words that say so (the record read
    /// so far at hand); none: the nearest end.
    /// </summary>
    private Func<GameData, long, (long Reads, string Warning)>? outOfRange;

    /// <summary>A whole number: an int, or a long when <paramref name="wide"/>.</summary>
    public static RecordField Whole(string name, long @default, long min, long max, Func<GameData, long> get, Action<GameData, long> set, bool wide = false) =>
        new(name)
        {
            Default = @default,
            Min = min,
            Max = max,
            StoredMin = wide ? long.MinValue : int.MinValue,
            StoredMax = wide ? long.MaxValue : int.MaxValue,
            getWhole = get,
            setWhole = set,
        };

    public static RecordField Text(string name, string @default, int maxLength, Func<GameData, string> get, Action<GameData, string> set) =>
        new(name) { DefaultText = @default, MaxLength = maxLength, getText = get, setText = set };

    /// <summary>This field with its own reading of a value outside its range.</summary>
    public RecordField OutOfRange(Func<GameData, long, (long Reads, string Warning)> reading) => this with { outOfRange = reading };

    internal void Reset(GameData data)
    {
        if (IsText)
        {
            setText!(data, DefaultText);
        }
        else
        {
            setWhole!(data, Default);
        }
    }

    internal void Write(Utf8JsonWriter w, GameData data)
    {
        if (IsText)
        {
            w.WriteString(Name, getText!(data));
        }
        else
        {
            w.WriteNumber(Name, getWhole!(data));
        }
    }

    /// <summary>
    /// Reads the stored value on its own: one of the wrong type keeps what the record holds and adds a line to
    /// <paramref name="warnings"/>; a whole number written as <c>2.0</c> is that number.
    /// </summary>
    internal void Read(JsonProperty p, GameData data, List<string> warnings)
    {
        if (IsText)
        {
            setText!(data, ReadText(p, getText!(data), warnings));
        }
        else
        {
            setWhole!(data, ReadWhole(p, getWhole!(data), StoredMin, StoredMax, warnings));
        }
    }

    /// <summary>Brings a value the game cannot play with into what it can, adding a line to <paramref name="warnings"/>.</summary>
    internal void Check(GameData data, List<string> warnings)
    {
        if (IsText)
        {
            string text = getText!(data);
            if (text.Length > MaxLength)
            {
                warnings.Add($"'{Name}' is {text.Length} characters long; it is cut to its first {MaxLength}");
                setText!(data, GameData.Cut(text, MaxLength));
            }

            return;
        }

        long value = getWhole!(data);
        if (value >= Min && value <= Max)
        {
            return;
        }

        if (outOfRange is not null)
        {
            (long reads, string warning) = outOfRange(data, value);
            warnings.Add(warning);
            setWhole!(data, reads);
            return;
        }

        long end = value < Min ? Min : Max;
        warnings.Add($"'{Name}' holds {value}, out of range; it reads as {end}");
        setWhole!(data, end);
    }

    /// <summary>A whole number in [min, max]; <c>2.0</c> counts as 2. Anything else keeps <paramref name="fallback"/>.</summary>
    private static long ReadWhole(JsonProperty p, long fallback, long min, long max, List<string> warnings)
    {
        JsonElement v = p.Value;
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt64(out long n) && n >= min && n <= max)
            {
                return n;
            }

            // Beyond 2^53 a double no longer holds every whole number; such a value is out of every range here anyway.
            if (!v.TryGetInt64(out _) && v.TryGetDouble(out double d) && Math.Floor(d) == d && Math.Abs(d) < 9.0e15 && d >= min && d <= max)
            {
                return (long)d;
            }
        }

        warnings.Add(string.Create(CultureInfo.InvariantCulture, $"'{p.Name}' holds {Shown(v)}, not a whole number from {min} to {max}; it keeps {fallback}"));
        return fallback;
    }

    /// <summary>A text; a lone surrogate in it reads as U+FFFD. Anything else keeps <paramref name="fallback"/>.</summary>
    private static string ReadText(JsonProperty p, string fallback, List<string> warnings)
    {
        JsonElement v = p.Value;
        if (v.ValueKind != JsonValueKind.String)
        {
            warnings.Add($"'{p.Name}' holds {Shown(v)}, not a text; it keeps \"{fallback}\"");
            return fallback;
        }

        try
        {
            return v.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escape (\ud800): the reader will not make a string of it, so the escapes are read here.
            warnings.Add($"'{p.Name}' holds a broken character; it reads as U+FFFD");
            return JsonText.UnescapeLenient(v.GetRawText());
        }
    }

    private static string Shown(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }
}
