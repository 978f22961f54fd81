namespace Brickway.App;

/// <summary>Parsed options, or the one-line reason they could not be parsed, or a request for the usage text.</summary>
public sealed class CommandLineResult
{
    private CommandLineResult(AppOptions? options, string? error, bool showHelp)
    {
        Options = options;
        Error = error;
        ShowHelp = showHelp;
    }

    public AppOptions? Options { get; }

    /// <summary>What was wrong, without the program name.</summary>
    public string? Error { get; }

    public bool ShowHelp { get; }

    public static CommandLineResult Ok(AppOptions options) => new(options, null, false);

    public static CommandLineResult Fail(string error) => new(null, error, false);

    public static CommandLineResult Help() => new(null, null, true);
}
