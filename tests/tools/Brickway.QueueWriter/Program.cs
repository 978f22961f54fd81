using System.Globalization;
using Brickway.Services.Events;

// Records numbered events into the event queue of the folder given, as fast as it can, and prints "ack N" each time
// the queue reports more of them committed. The durability test kills it at random moments and checks that every
// event it saw acknowledged is in the database.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Brickway.QueueWriter FOLDER");
    return 2;
}

// No budget to speak of: the test counts on every acknowledged event staying, and none dropped to make room — on the
// disk, nor in memory while a slow commit keeps the file from taking any (this writer records 64 events a
// millisecond: a commit held up a third of a second filled the 20,000 the game keeps waiting, and they were let go).
var unbounded = new EventQueueLimits { MinBytes = 1L << 40, MaxBytes = 1L << 40, MaxWaiting = int.MaxValue };
EventQueue queue = EventQueue.Open(args[0], "kill-test", log: null, unbounded) ?? throw new InvalidOperationException("The queue did not open.");
Console.Out.Flush();
long printed = 0;
for (long n = 1; ; n++)
{
    queue.Record(EventSources.Analytics, "tick", [new EventParam("seq", n), new EventParam("detail", "durability")]);
    long acked = queue.Acknowledged;
    if (acked > printed)
    {
        printed = acked;
        Console.WriteLine("ack " + acked.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }

    if (n % 64 == 0)
    {
        Thread.Sleep(1);
    }
}
