/*
 * Checks when a separately built native worker program may stand in for the game's own build.
 * `NativeWorker.Stamp` describes the build as one checksum line per file, and `NativeWorker.Find`
 * returns the worker only while the stamp stored beside it equals that text. The constructor lays
 * out a miniature build in a temporary folder before each test, and `Write` adds or changes files
 * in it. One test compares the stamp with the output of the shell pipeline, the other walks
 * through the worker's states from missing to stale.
 */
using System.Diagnostics;

namespace Brickway.App.Tests;

public sealed class NativeWorkerTests : IDisposable
{
    private readonly string build = Directory.CreateTempSubdirectory("brickway-native-").FullName;

    public NativeWorkerTests()
    {
        // A release build in small: the game's assemblies, another library, and assets in nested folders.
        Write("Brickway.dll", "app");
        Write("Brickway.Game.dll", "game");
        // Present only to be left out: the stamp covers `Brickway*.dll` and the files under
        // `assets`.
        Write("Raylib-cs.dll", "not the game's");
        Write("assets/levels/level1.json", "{ }");
        Write("assets/fonts/Quicksand-Bold.ttf", "font");
        Write("assets/services.json", "{ \"keys\": 1 }");
    }

    public void Dispose() => Directory.Delete(build, recursive: true);

    [SkippableFact]
    public void The_stamp_is_what_the_build_script_writes_with_sha256sum()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The build script and sha256sum are Linux tools.");

        // The script's own line, run on the same folder: a difference would set every native worker aside.
        var start = new ProcessStartInfo("bash")
        {
            WorkingDirectory = build,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        // LC_ALL=C sorts by byte value, so capitals come before small letters: Brickway.Game.dll,
        // Brickway.dll, then the assets. A stamp sorted by another culture's rules would hold the
        // same lines in another order and fail the comparison.
        start.ArgumentList.Add("{ ls Brickway*.dll; find assets -type f; } | LC_ALL=C sort | while IFS= read -r f; do sha256sum \"$f\"; done");
        using Process script = Process.Start(start)!;
        string expected = script.StandardOutput.ReadToEnd();
        script.WaitForExit();

        string stamp = NativeWorker.Stamp(build);

        Assert.Equal(expected, stamp);
        // Two game assemblies and three assets make five lines.
        Assert.Equal(5, stamp.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.DoesNotContain("Raylib", stamp);
    }

    [Fact]
    public void A_native_worker_is_used_only_while_its_stamp_matches_the_build()
    {
        Assert.Null(NativeWorker.Find(build, out string none));
        Assert.Contains("tools/native-simulator.sh", none);

        string program = Write("native/" + (OperatingSystem.IsWindows() ? "Brickway.exe" : "Brickway"), "native");
        // A program without a stamp file is refused with the same message as one whose stamp
        // differs.
        Assert.Null(NativeWorker.Find(build, out string unstamped));
        Assert.Contains("another version", unstamped);

        Write("native/" + NativeWorker.StampFile, NativeWorker.Stamp(build));
        Assert.Equal(program, NativeWorker.Find(build, out _));

        // The game built again, or only a level changed: the races run in the game itself.
        foreach (string changed in new[] { "Brickway.Game.dll", "assets/levels/level1.json" })
        {
            string before = File.ReadAllText(Path.Combine(build, changed));
            // One added space is enough to change the checksum, even in a JSON file where it
            // changes no meaning.
            Write(changed, before + " ");
            Assert.Null(NativeWorker.Find(build, out string stale));
            Assert.Contains("another version", stale);
            Write(changed, before);
            // Putting the old text back makes the worker usable again, so the decision rests on
            // content and not on file times. It also gives the next round a matching build to
            // start from.
            Assert.Equal(program, NativeWorker.Find(build, out _));
        }
    }

    private string Write(string relative, string text)
    {
        string path = Path.Combine(build, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }
}
