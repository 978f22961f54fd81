namespace Brickway.Engine.Input;

/// <summary>How keys and actions read on screen and in the settings file.</summary>
public static class KeyNames
{
    public static string Of(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Space => "Space",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    public static string Of(InputAction action) => action switch
    {
        InputAction.RunUp => "Run up",
        InputAction.RunDown => "Run down",
        InputAction.RunLeft => "Run left",
        InputAction.RunRight => "Run right",
        _ => "Swing",
    };

    /// <summary>The key stored under <paramref name="name"/> (its enum name); false for a name that is no key.</summary>
    public static bool TryParse(string? name, out Key key) =>
        Enum.TryParse(name, ignoreCase: false, out key) && Enum.IsDefined(key) && key is not (Key.None or Key.Count);
}
