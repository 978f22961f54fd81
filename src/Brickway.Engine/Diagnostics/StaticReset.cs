namespace Brickway.Engine.Diagnostics;

/// <summary>
/// Process-wide state that the game keeps in statics registers a reset here; every runtime calls
/// <see cref="ResetAll"/> when it starts, so each test and each restart begins clean.
/// </summary>
public static class StaticReset
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Gate)
        {
            if (!Resets.Contains(reset))
            {
                Resets.Add(reset);
            }
        }
    }

    public static void ResetAll()
    {
        Action[] copy;
        lock (Gate)
        {
            copy = Resets.ToArray();
        }

        foreach (Action reset in copy)
        {
            reset();
        }
    }
}
