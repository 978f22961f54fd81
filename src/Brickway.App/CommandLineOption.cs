namespace Brickway.App;

/// <summary>
/// One row of the command line's option table: its name, the name of its value (none for a switch), its help text,
/// how it sets <see cref="AppOptions"/>, and the other options it needs or cannot stand with.
/// </summary>
public sealed record CommandLineOption
{
    private CommandLineOption(string name, string? valueName, string help)
    {
        Name = name;
        ValueName = valueName;
        Help = help;
    }

    /// <summary>Reads a value into the options, or returns the one-line reason the value is wrong.</summary>
    public delegate string? ValueReader(string? value, ref AppOptions options);

    public string Name { get; }

    /// <summary>What the value is called in the usage text ("DIR", "WxH"); none for a switch.</summary>
    public string? ValueName { get; }

    public string Help { get; }

    public bool TakesValue => ValueName is not null;

    /// <summary>Takes every argument after it up to the next option (its value name ends in "...").</summary>
    public bool ManyValues => ValueName?.EndsWith("...", StringComparison.Ordinal) == true;

    /// <summary>The usage column: the name, then the value name if there is one.</summary>
    public string Synopsis => ValueName is null ? Name : $"{Name} {ValueName}";

    /// <summary>Sets a switch.</summary>
    public Func<AppOptions, AppOptions>? Switch { get; private init; }

    /// <summary>Reads a value option.</summary>
    public ValueReader? Reader { get; private init; }

    /// <summary>Each rule: options of which at least one must also be given, and the line that says so.</summary>
    public IReadOnlyList<(string[] AnyOf, string Message)> Needs { get; private init; } = [];

    /// <summary>Each rule: an option that cannot be given with this one, and the line that says so.</summary>
    public IReadOnlyList<(string Other, string Message)> Excludes { get; private init; } = [];

    public static CommandLineOption Flag(string name, string help, Func<AppOptions, AppOptions> set) =>
        new(name, null, help) { Switch = set };

    public static CommandLineOption Value(string name, string valueName, string help, ValueReader read) =>
        new(name, valueName, help) { Reader = read };

    /// <summary>This option needs at least one of <paramref name="anyOf"/>; <paramref name="message"/> says so.</summary>
    public CommandLineOption Needing(string message, params string[] anyOf) => this with { Needs = [.. Needs, (anyOf, message)] };

    /// <summary>This option cannot be given with <paramref name="other"/>; <paramref name="message"/> says so.</summary>
    public CommandLineOption Excluding(string other, string message) => this with { Excludes = [.. Excludes, (other, message)] };
}
