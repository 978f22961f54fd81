using System.Diagnostics;
using System.Text.Json;
using Brickway.Services.Events;

namespace Brickway.Services.Tests.Events;

/// <summary>A writer killed with SIGKILL at random moments: the queue opens afterwards and keeps every acknowledged event.</summary>
public sealed class QueueDurabilityTests
{
    private const int Kills = 200;
    private const int InParallel = 4;

    [Fact]
    public void Every_acknowledged_event_survives_two_hundred_kills()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Brickway.QueueWriter.dll");
        Assert.True(File.Exists(writer), $"the helper program is missing: {writer}");
        var random = new Random(20261223);
        int[] delays = Enumerable.Range(0, Kills).Select(_ => random.Next(150, 700)).ToArray();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        long totalAcked = 0;

        Parallel.For(0, Kills, new ParallelOptions { MaxDegreeOfParallelism = InParallel }, i =>
        {
            using var folder = new TempFolder();

            // Every other run keeps the folder of an earlier one, so a queue that already holds rows is killed too.
            int runs = i % 2 == 0 ? 1 : 2;
            long expectedRows = 0;
            for (int run = 0; run < runs; run++)
            {
                long acked = RunAndKill(writer, folder.Path, delays[i] / runs);
                Interlocked.Add(ref totalAcked, acked);
                (List<EventRow>? rows, string? error) = EventQueueReader.ReadAll(Path.Combine(folder.Path, EventQueue.FileName));
                if (rows is null)
                {
                    failures.Add($"kill {i}.{run}: the queue did not open: {error}");
                    return;
                }

                // This run's rows are numbered from 1; all up to the last acknowledged one must be there, in order.
                List<long> seqs = rows.Skip((int)expectedRows).Select(Seq).ToList();
                for (long n = 1; n <= acked; n++)
                {
                    if (n > seqs.Count || seqs[(int)n - 1] != n)
                    {
                        failures.Add($"kill {i}.{run}: acknowledged {acked} but event {n} is missing or out of order");
                        return;
                    }
                }

                expectedRows = rows.Count;
            }
        });

        Assert.Empty(failures);

        // The kills landed while events were flowing, not before the first commit.
        Assert.True(totalAcked > Kills * 10, $"only {totalAcked} events were acknowledged over all runs");
    }

    private static long Seq(EventRow row)
    {
        using JsonDocument doc = JsonDocument.Parse(row.Params);
        return doc.RootElement.GetProperty("seq").GetInt64();
    }

    private static long RunAndKill(string writer, string folder, int delayMs)
    {
        var start = new ProcessStartInfo("dotnet", [writer, folder]) { RedirectStandardOutput = true, UseShellExecute = false };
        using Process process = Process.Start(start)!;
        long acked = 0;
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("ack ", StringComparison.Ordinal))
                {
                    Interlocked.Exchange(ref acked, long.Parse(line.AsSpan(4), System.Globalization.CultureInfo.InvariantCulture));
                }
            }
        });
        reader.Start();

        // Wait for the first acknowledgement (the program has started), then kill at a random moment after it.
        var clock = Stopwatch.StartNew();
        while (Interlocked.Read(ref acked) == 0 && clock.ElapsedMilliseconds < 15000 && !process.HasExited)
        {
            Thread.Sleep(2);
        }

        Thread.Sleep(delayMs);
        long seenBeforeKill = Interlocked.Read(ref acked);
        process.Kill();
        process.WaitForExit();
        reader.Join();

        // Lines read after the kill were written before it: the program printed them, so they count as acknowledged.
        return Math.Max(seenBeforeKill, Interlocked.Read(ref acked));
    }
}
