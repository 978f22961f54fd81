using Brickway.Engine.Hosting;

namespace Brickway.Game.Core.Statics;

/// <summary>
/// The one <typeparamref name="T"/> of the runtime running on this thread, behind a static <c>Instance</c> of T itself
/// (a screen's, a manager's): none while no runtime runs here, and a new runtime starts with none. The type is the
/// key, so it serves only a class's own instance; other state goes in a private class of its owner's
/// (<see cref="Runtime.State{T}"/>).
/// </summary>
public static class PerRuntime<T>
    where T : class
{
    public static T? Value
    {
        get => Runtime.Current?.State<Holder>().Value;
        set
        {
            if (Runtime.Current is { } runtime)
            {
                runtime.State<Holder>().Value = value;
            }
        }
    }

    private sealed class Holder
    {
        public T? Value;
    }
}
