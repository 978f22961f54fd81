/*
 * Tries the native hand-over first, since a successful one never returns here.
 */
namespace Brickway.App;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHandOver.TryBecomeNative(args);
        return BrickwayApp.Run(args, Console.Out, Console.Error);
    }
}
