/*
 * Starts child processes for the tests and collects what they print. Callers usually pass Dotnet
 * as the program and AppDll as its first argument to Run, which starts the child, reads both
 * output streams side by side and hands back a Result. A nonzero exit code is a normal Result for
 * the test to judge, while a child that outlives its limit ends in a TimeoutException. Nothing is
 * kept between calls.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brickway.App.Tests;

/// <summary>Runs the real game executable (Brickway.dll beside the tests) as a child process, with a time limit.</summary>
public static class AppProcess
{
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Brickway.dll");

    /// <summary>The dotnet host: the test host itself is not it, so take the SDK's hint, then PATH, then the runtime's own root.</summary>
    public static string Dotnet()
    {
        string? hinted = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(hinted) && File.Exists(hinted))
        {
            return hinted;
        }

        string? onPath = FindOnPath("dotnet");
        if (onPath is not null)
        {
            return onPath;
        }

        // The runtime lies in ROOT/shared/Microsoft.NETCore.App/VERSION, so three steps up give
        // ROOT, where the host sits. This last resort is returned without checking that the file
        // exists.
        string root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        return Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
    }

    /// <summary>
    /// The name is tried exactly as given, with no extension added. The first folder in PATH order
    /// that holds it wins, and null means none does.
    /// </summary>
    public static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Runs a program to its end, or kills it with everything it started once <paramref name="timeout"/> passes.</summary>
    public static Result Run(string fileName, IEnumerable<string> arguments, TimeSpan timeout, IEnumerable<string>? removeFromEnvironment = null, IReadOnlyDictionary<string, string>? setInEnvironment = null)
    {
        var info = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        // Removals come before additions, so a name in both collections ends up set.
        foreach (string name in removeFromEnvironment ?? Array.Empty<string>())
        {
            info.Environment.Remove(name);
        }

        foreach ((string name, string value) in setInEnvironment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException($"Could not start '{fileName}'.");
        // Closing the input gives a child that reads it an end of file instead of an endless wait.
        process.StandardInput.Close();
        // Both reads start before the wait. A child that filled an unread pipe would block on its
        // next write and never exit.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Killing the whole tree also ends grandchildren that hold the output pipes open,
            // which lets the two reads finish for the message below.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"'{fileName} {string.Join(' ', arguments)}' ran past {timeout.TotalSeconds:0} s and was stopped.\n" +
                $"stdout: {stdout.Result}\nstderr: {stderr.Result}");
        }

        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\nstdout:\n{Stdout}\nstderr:\n{Stderr}";
    }
}
