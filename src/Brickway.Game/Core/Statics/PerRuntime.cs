using Brickway.Engine.Hosting;

namespace Brickway.Game.Core.Statics;

/// <summary>
/// The one <typeparamref name="T"/> of the runtime running on this thread, behind a static name such as a screen's
/// <c>Instance</c>: none while no runtime runs here, and a new runtime starts with none.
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
