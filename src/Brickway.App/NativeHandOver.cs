using System.Runtime.InteropServices;

namespace Brickway.App;

/// <summary>
/// A batch of simulated races started on this program while the native build of exactly this program stands beside
/// it (<see cref="NativeWorker"/>): the process becomes that build before it does anything else, with the same
/// arguments, so the batch's own start (checking the levels, taking the data folder, opening the log, starting the
/// workers) also runs without the JIT. It stays the same process: the same id, standard streams and signals, so to
/// whoever started it nothing else changes. Where the switch cannot be made (Windows, or it fails), this program
/// runs the batch itself as before.
/// </summary>
public static class NativeHandOver
{
    /// <summary>Whether a start with <paramref name="args"/> should become the native build.</summary>
    /// <param name="workerPart">The worker variable: a worker runs where its parent chose.</param>
    /// <param name="compiledAhead">This process is the native build already.</param>
    private static bool Wanted(IReadOnlyList<string> args, string? workerPart, bool compiledAhead)
    {
        return !compiledAhead && workerPart is null && !OperatingSystem.IsWindows() && args.Contains("--simulate");
    }

    /// <summary>Becomes the native build when that is wanted and there is one for this very build; returns when not.</summary>
    public static void TryBecomeNative(IReadOnlyList<string> args)
    {
        if (!Wanted(args, Environment.GetEnvironmentVariable(SimulationWorkers.WorkerVariable), NativeWorker.RunningNative))
        {
            return;
        }

        string? native = NativeWorker.Find(AppContext.BaseDirectory, out _);
        if (native is null)
        {
            return;
        }

        var argv = new IntPtr[args.Count + 2];
        try
        {
            argv[0] = Marshal.StringToCoTaskMemUTF8(native);
            for (int i = 0; i < args.Count; i++)
            {
                argv[i + 1] = Marshal.StringToCoTaskMemUTF8(args[i]);
            }

            // Returns only when the switch failed; the process then goes on as this program.
            _ = NativeMethods.execv(native, argv);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        finally
        {
            foreach (IntPtr p in argv)
            {
                Marshal.FreeCoTaskMem(p);
            }
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        internal static extern int execv([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr[] argv);
    }
}
