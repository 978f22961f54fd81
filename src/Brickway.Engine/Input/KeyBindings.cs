namespace Brickway.Engine.Input;

/// <summary>What the player's keys do in a race; each has one key of the player's choosing.</summary>
public enum InputAction
{
    RunUp,
    RunDown,
    RunLeft,
    RunRight,
    Swing,
}

/// <summary>
/// The key of each <see cref="InputAction"/>. The arrow keys always run too (and move the focus), Enter always
/// presses, Esc always goes back, Tab always moves on and F11 always toggles full screen, so none of them can be given
/// to an action; Space, the swing's key at first, can (it still presses buttons on a screen). One key does one action.
/// </summary>
public sealed class KeyBindings
{
    private static readonly Key[] DefaultKeys = [Key.W, Key.S, Key.A, Key.D, Key.Space];

    private readonly Key[] keys = (Key[])DefaultKeys.Clone();

    /// <summary>Every action, in the order the settings list them.</summary>
    public static IReadOnlyList<InputAction> Actions { get; } = Enum.GetValues<InputAction>();

    public Key this[InputAction action] => keys[(int)action];

    public static Key Default(InputAction action) => DefaultKeys[(int)action];

    /// <summary>Keys that keep their own work and go to no action.</summary>
    public static bool IsReserved(Key key) =>
        key is Key.None or Key.Count or Key.Escape or Key.Enter or Key.Tab or Key.F11 or Key.Up or Key.Down or Key.Left or Key.Right;

    /// <summary>The action <paramref name="key"/> does, if any.</summary>
    public InputAction? ActionOf(Key key)
    {
        int at = Array.IndexOf(keys, key);
        return at < 0 ? null : (InputAction)at;
    }

    /// <summary>Whether the key of <paramref name="action"/> is held or was pressed this frame.</summary>
    public bool IsDown(InputState input, InputAction action)
    {
        Key key = keys[(int)action];
        return input.IsKeyHeld(key) || input.IsKeyPressed(key);
    }

    /// <summary>
    /// Gives <paramref name="key"/> to <paramref name="action"/>; none when done, else why not in one line (the key
    /// keeps its own work, or it already does another action).
    /// </summary>
    public string? TryBind(InputAction action, Key key)
    {
        if (IsReserved(key))
        {
            return $"{KeyNames.Of(key)} keeps its own work; choose another key.";
        }

        InputAction? other = ActionOf(key);
        if (other is { } taken && taken != action)
        {
            return $"{KeyNames.Of(key)} already does \"{KeyNames.Of(taken)}\".";
        }

        keys[(int)action] = key;
        return null;
    }

    /// <summary>
    /// Gives every action its key at once (in the order of <see cref="Actions"/>); none when done, else why not in one
    /// line, and the keys stay as they were.
    /// </summary>
    public string? TrySetAll(IReadOnlyList<Key> all)
    {
        if (all.Count != keys.Length)
        {
            return $"{all.Count} keys for {keys.Length} actions.";
        }

        for (int i = 0; i < all.Count; i++)
        {
            if (IsReserved(all[i]))
            {
                return $"{KeyNames.Of(all[i])} keeps its own work; choose another key.";
            }

            for (int j = 0; j < i; j++)
            {
                if (all[j] == all[i])
                {
                    return $"{KeyNames.Of(all[i])} would do both \"{KeyNames.Of((InputAction)j)}\" and \"{KeyNames.Of((InputAction)i)}\".";
                }
            }
        }

        for (int i = 0; i < all.Count; i++)
        {
            keys[i] = all[i];
        }

        return null;
    }

    /// <summary>Every action back on its default key.</summary>
    public void Reset() => DefaultKeys.CopyTo(keys, 0);
}
