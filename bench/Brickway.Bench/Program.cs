using BenchmarkDotNet.Running;

namespace Brickway.Bench;

/// <summary>
/// Runs the benchmarks named on the command line (for example `--filter *FrameLoop*`). `--event-caller-bytes` instead
/// prints what recording events allocates on the calling thread alone (the benchmark's figure counts the whole process,
/// the queue's writer thread included); `--race-profile` prints the race frame's phases (<see cref="RaceProfile"/>),
/// and `--simulation-profile` those of whole simulated races with their boot and shutdown (<see cref="SimulationProfile"/>);
/// `--window-reference empty|plain` opens a window that only clears or draws a plain scene (<see cref="WindowReference"/>).
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--race-profile"])
        {
            RaceProfile.Print(Console.Out);
            return;
        }

        if (args is ["--simulation-profile"])
        {
            SimulationProfile.Print(Console.Out);
            return;
        }

        if (args is ["--window-reference", ..])
        {
            Environment.ExitCode = WindowReference.Run(args, Console.Out);
            return;
        }

        if (args is ["--event-caller-bytes"])
        {
            EventLogBench.PrintCallerThreadBytes(Console.Out);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
