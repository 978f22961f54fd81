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

    /// <summary>The types whose resets are registered (a reset written as a lambda counts for the type around it).</summary>
    public static IReadOnlyList<Type> Owners()
    {
        lock (Gate)
        {
            var owners = new List<Type>(Resets.Count);
            foreach (Action reset in Resets)
            {
                Type? owner = reset.Method.DeclaringType;
                while (owner?.DeclaringType is not null && owner.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
                {
                    owner = owner.DeclaringType;
                }

                if (owner is not null)
                {
                    owners.Add(owner);
                }
            }

            return owners;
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
