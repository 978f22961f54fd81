using System.Numerics;
using System.Runtime.InteropServices;
using Brickway.Engine.Hosting;

namespace Brickway.Game.Replays;

/// <summary>Keeps every frame's duration and every answer of the stick or the pilot, rounded to what the tape holds.</summary>
internal sealed class RecordingHand(List<TapeFrame> frames, Runtime runtime) : IRaceHand
{
    /// <summary>Something was asked twice in one frame: a tape could not say which answer came first.</summary>
    public bool Broken { get; private set; }

    public void NextFrame() => frames.Add(new TapeFrame { Duration = runtime.Time.DeltaTime });

    public bool Piloted(bool live) => Keep(TapeAsked.Piloted, live);

    public bool Swing(bool live) => Keep(TapeAsked.Swing, live);

    public bool Touched(bool live) => Keep(TapeAsked.Touched, live);

    public int Aim(int live)
    {
        if (frames.Count > 0)
        {
            Asking(TapeAsked.Aim).Aim = live;
        }

        return live;
    }

    public Vector3 Steer(Vector3 live)
    {
        ushort heading = TapeHeading.Of(live, out float speed);
        if (frames.Count > 0)
        {
            ref TapeFrame f = ref Asking(TapeAsked.Steer);
            f.Heading = heading;
            f.Speed = speed;
        }

        return TapeHeading.Velocity(heading, speed);
    }

    private bool Keep(TapeAsked what, bool live)
    {
        if (frames.Count > 0)
        {
            ref TapeFrame f = ref Asking(what);
            if (live)
            {
                f.Said |= what;
            }
        }

        return live;
    }

    private ref TapeFrame Asking(TapeAsked what)
    {
        ref TapeFrame f = ref CollectionsMarshal.AsSpan(frames)[^1];
        Broken |= (f.Asked & what) != 0;
        f.Asked |= what;
        return ref f;
    }
}

/// <summary>Gives back what the tape kept, frame by frame, and notes the first time the race asks what it did not.</summary>
internal sealed class ReplayHand(RaceTape tape) : IRaceHand
{
    private int index = -1;
    private TapeAsked asked;

    /// <summary>The race ended (its line taken): what it asks after that is not on the tape.</summary>
    public bool Ended { get; set; }

    public string? Divergence { get; private set; }

    public void NextFrame()
    {
        CheckFrame();
        index++;
        asked = TapeAsked.None;
    }

    /// <summary>Everything the recording was asked in the frame just run was asked again.</summary>
    public void CheckFrame()
    {
        if (!Ended && index >= 0 && index < tape.Frames.Count && tape.Frames[index].Asked != asked)
        {
            Diverge($"in frame {index + 1} the runner was steered {asked} where the recording has {tape.Frames[index].Asked}");
        }
    }

    public bool Piloted(bool live) => Answer(TapeAsked.Piloted, live);

    public bool Swing(bool live) => Answer(TapeAsked.Swing, live);

    public bool Touched(bool live) => Answer(TapeAsked.Touched, live);

    public int Aim(int live) => Ask(TapeAsked.Aim) ? tape.Frames[index].Aim : live;

    public Vector3 Steer(Vector3 live)
    {
        if (!Ask(TapeAsked.Steer))
        {
            return live;
        }

        TapeFrame f = tape.Frames[index];
        return TapeHeading.Velocity(f.Heading, f.Speed);
    }

    private bool Answer(TapeAsked what, bool live) => Ask(what) ? (tape.Frames[index].Said & what) != 0 : live;

    private bool Ask(TapeAsked what)
    {
        if (Ended)
        {
            return false;
        }

        if (index < 0 || index >= tape.Frames.Count || (tape.Frames[index].Asked & what) == 0 || (asked & what) != 0)
        {
            Diverge($"in frame {index + 1} the runner asked for {what}, which the recording does not have there");
            return false;
        }

        asked |= what;
        return true;
    }

    private void Diverge(string what) => Divergence ??= what;
}
