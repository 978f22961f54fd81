namespace Brickway.Services.Events;

/// <summary>One named value of a recorded event: a string or a 64-bit integer.</summary>
public readonly record struct EventParam
{
    public EventParam(string name, string value)
    {
        Name = name;
        Text = value ?? string.Empty;
    }

    public EventParam(string name, long value)
    {
        Name = name;
        Number = value;
        IsNumber = true;
    }

    public string Name { get; }

    /// <summary>The string value; empty for a number.</summary>
    public string Text { get; } = string.Empty;

    public long Number { get; }

    public bool IsNumber { get; }
}
