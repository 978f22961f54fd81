/*
 * Hands the arguments and console writers to BrickwayApp.Run, returning its exit code.
 */
namespace Brickway.App;

public static class Program
{
    public static int Main(string[] args) => BrickwayApp.Run(args, Console.Out, Console.Error);
}
