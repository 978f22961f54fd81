using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Brickway.Engine.Timing;

namespace Brickway.Game.Replays;

/// <summary>How a recorded race ended for the player.</summary>
public enum TapeEnd : byte
{
    /// <summary>The player touched the finish first.</summary>
    Won = 1,

    /// <summary>A bot touched it first.</summary>
    Lost = 2,

    /// <summary>The player fell and gave up (or the day's race ended with the fall).</summary>
    Fell = 3,

    /// <summary>The race was left before its end (for the lobby, or the game closed).</summary>
    Left = 4,
}

/// <summary>
/// A race as it was played: what it started from (the build, the level, the seed, the clock) and every frame's
/// duration and steering, so that the same build plays it again to the bit. Kept as a small binary file: a header,
/// the frames compressed, and a SHA-256 of all of it at the end.
/// </summary>
public sealed class RaceTape
{
    public const string Extension = ".replay";

    /// <summary>The most frames a file may say it holds (about 46 hours at 60 a second).</summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>The longest frame a recording holds (a host cuts a stall to less).</summary>
    public const float MaxFrameDuration = 1f;

    private static readonly byte[] Magic = "BRICKWAY-RACE\n"u8.ToArray();
    private const byte Format = 2;
    private const int HashLength = 32;

    /// <summary>The program that played it: its version and the commit it was built from.</summary>
    public required string Build { get; init; }

    public DateTime RecordedUtc { get; init; }

    public int Level { get; init; }

    public int Diff { get; init; }

    /// <summary>The day of a daily race (yyyy-MM-dd), or none.</summary>
    public string? DailyDate { get; init; }

    public int StartBricks { get; init; }

    /// <summary>The player's name, shown over its runner as it was (nothing of the race hangs on it).</summary>
    public string PlayerName { get; init; } = string.Empty;

    /// <summary>The seed the race's random source was set to at its start.</summary>
    public int Seed { get; init; }

    /// <summary>The clock between the two frames the race started between.</summary>
    public ClockReading Clock { get; init; }

    public TapeEnd End { get; set; }

    /// <summary>The race's line as it was played (<see cref="RaceSummary"/>).</summary>
    public string Summary { get; set; } = string.Empty;

    public List<TapeFrame> Frames { get; init; } = new();

    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Format);
            w.Write(Build);
            w.Write(RecordedUtc.Ticks);
            w.Write(Level);
            w.Write(Diff);
            w.Write(DailyDate ?? string.Empty);
            w.Write(StartBricks);
            w.Write(PlayerName);
            w.Write(Seed);
            w.Write(Clock.Time);
            w.Write(Clock.UnscaledTime);
            w.Write(Clock.FixedTime);
            w.Write(Clock.FixedAccumulator);
            w.Write(Clock.FrameCount);
            w.Write(Clock.TweenTime);
            w.Write(Clock.TweenUnscaledTime);
            w.Write((byte)End);
            w.Write(Summary);
            w.Write(Frames.Count);
            byte[] payload = Pack(Frames);
            w.Write(payload.Length);
            w.Write(payload);
        }

        byte[] body = buffer.ToArray();
        byte[] hash = SHA256.HashData(body);
        byte[] all = new byte[body.Length + HashLength];
        body.CopyTo(all, 0);
        hash.CopyTo(all, body.Length);
        return all;
    }

    /// <summary>Reads a tape; on failure says in a few words what is wrong with the bytes.</summary>
    public static RaceTape? FromBytes(byte[] bytes, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        problem = null;
        if (bytes.Length < Magic.Length + HashLength || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            problem = "it is not a race replay of this game";
            return null;
        }

        int bodyLength = bytes.Length - HashLength;
        if (!SHA256.HashData(bytes.AsSpan(0, bodyLength)).AsSpan().SequenceEqual(bytes.AsSpan(bodyLength)))
        {
            problem = "it is damaged (its checksum does not match)";
            return null;
        }

        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, Magic.Length, bodyLength - Magic.Length), Encoding.UTF8);
            byte format = r.ReadByte();
            if (format != Format)
            {
                problem = $"it is of replay format {format}, this build reads format {Format}";
                return null;
            }

            string build = r.ReadString();
            long recorded = r.ReadInt64();
            int level = r.ReadInt32();
            int diff = r.ReadInt32();
            string daily = r.ReadString();
            int bricks = r.ReadInt32();
            string name = r.ReadString();
            int seed = r.ReadInt32();
            var clock = new ClockReading(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadDouble(), r.ReadInt32(), r.ReadDouble(), r.ReadDouble());
            var end = (TapeEnd)r.ReadByte();
            string summary = r.ReadString();
            int count = r.ReadInt32();
            int length = r.ReadInt32();
            if (count < 0 || count > MaxFrames || length < 0 || length > bodyLength || !Enum.IsDefined(end) ||
                recorded < DateTime.MinValue.Ticks || recorded > DateTime.MaxValue.Ticks || !Sane(clock))
            {
                problem = "its header is damaged";
                return null;
            }

            List<TapeFrame> frames = Unpack(r.ReadBytes(length), count);
            return new RaceTape
            {
                Build = build,
                RecordedUtc = new DateTime(recorded, DateTimeKind.Utc),
                Level = level,
                Diff = diff,
                DailyDate = daily.Length == 0 ? null : daily,
                StartBricks = bricks,
                PlayerName = name,
                Seed = seed,
                Clock = clock,
                End = end,
                Summary = summary,
                Frames = frames,
            };
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or IOException or DecoderFallbackException)
        {
            problem = "its frames are damaged";
            return null;
        }
    }

    /// <summary>Clocks a run can have: finite, not negative (a file from elsewhere is read, not trusted).</summary>
    private static bool Sane(ClockReading c) =>
        float.IsFinite(c.Time) && float.IsFinite(c.UnscaledTime) && float.IsFinite(c.FixedTime) && double.IsFinite(c.FixedAccumulator) &&
        double.IsFinite(c.TweenTime) && double.IsFinite(c.TweenUnscaledTime) && c.Time >= 0f && c.UnscaledTime >= 0f && c.FixedTime >= 0f &&
        c.FixedAccumulator >= 0 && c.TweenTime >= 0 && c.TweenUnscaledTime >= 0 && c.FrameCount >= 0;

    private static byte[] Pack(List<TapeFrame> frames)
    {
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate))
        {
            float duration = float.NaN;
            float speed = float.NaN;
            int aim = 0;
            foreach (TapeFrame f in frames)
            {
                bool newDuration = BitConverter.SingleToInt32Bits(f.Duration) != BitConverter.SingleToInt32Bits(duration);
                bool running = (f.Asked & TapeAsked.Steer) != 0 && f.Heading != TapeFrame.Standing;
                bool newSpeed = running && BitConverter.SingleToInt32Bits(f.Speed) != BitConverter.SingleToInt32Bits(speed);
                bool newAim = (f.Asked & TapeAsked.Aim) != 0 && f.Aim != aim;
                w.Write((byte)((newDuration ? 1 : 0) | (newSpeed ? 2 : 0) | (f.ReviveAfter ? 4 : 0) | (newAim ? 8 : 0)));
                w.Write((byte)f.Asked);
                if (f.Asked != TapeAsked.None)
                {
                    w.Write((byte)f.Said);
                }

                if (newDuration)
                {
                    w.Write(f.Duration);
                    duration = f.Duration;
                }

                if ((f.Asked & TapeAsked.Steer) != 0)
                {
                    w.Write(f.Heading);
                }

                if (newSpeed)
                {
                    w.Write(f.Speed);
                    speed = f.Speed;
                }

                if (newAim)
                {
                    w.Write7BitEncodedInt(f.Aim);
                    aim = f.Aim;
                }
            }
        }

        return packed.ToArray();
    }

    private static List<TapeFrame> Unpack(byte[] payload, int count)
    {
        const int allAsked = (int)(TapeAsked.Piloted | TapeAsked.Steer | TapeAsked.Swing | TapeAsked.Touched | TapeAsked.Aim);
        var frames = new List<TapeFrame>(Math.Min(count, 1 << 16));
        using var r = new BinaryReader(new DeflateStream(new MemoryStream(payload), CompressionMode.Decompress));
        float duration = float.NaN;
        float speed = 0f;
        int aim = 0;
        for (int i = 0; i < count; i++)
        {
            int control = r.ReadByte();
            int asked = r.ReadByte();
            if ((control & ~15) != 0 || (asked & ~allAsked) != 0)
            {
                throw new InvalidDataException("A frame is not one a recording writes.");
            }

            var f = new TapeFrame { Asked = (TapeAsked)asked, ReviveAfter = (control & 4) != 0 };
            if (f.Asked != TapeAsked.None)
            {
                f.Said = (TapeAsked)(r.ReadByte() & asked);
            }

            if ((control & 1) != 0)
            {
                duration = r.ReadSingle();
            }

            if (!float.IsFinite(duration) || duration < 0f || duration > MaxFrameDuration)
            {
                throw new InvalidDataException("A frame's duration is missing or not a duration.");
            }

            f.Duration = duration;
            if ((f.Asked & TapeAsked.Steer) != 0)
            {
                f.Heading = r.ReadUInt16();
            }

            if ((control & 2) != 0)
            {
                speed = r.ReadSingle();
                if (!float.IsFinite(speed) || speed < 0f || speed > 1000f)
                {
                    throw new InvalidDataException("A frame's speed is not a runner's.");
                }
            }

            if ((control & 8) != 0)
            {
                aim = r.Read7BitEncodedInt();
            }

            f.Speed = (f.Asked & TapeAsked.Steer) != 0 && f.Heading != TapeFrame.Standing ? speed : 0f;
            f.Aim = (f.Asked & TapeAsked.Aim) != 0 ? aim : 0;
            frames.Add(f);
        }

        return frames;
    }
}
