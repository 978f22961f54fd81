namespace Brickway.Game.Replays;

/// <summary>One frame of a recorded race: how long it lasted and what steered the player's runner in it.</summary>
public struct TapeFrame
{
    /// <summary>The frame's game time (its duration with the time scale applied: none behind a pause or an ad).</summary>
    public float Duration;

    public TapeAsked Asked;

    /// <summary>The answers to what was asked (the same bits as <see cref="Asked"/>).</summary>
    public TapeAsked Said;

    /// <summary>The direction run, in 65,535 steps of a turn; <see cref="Standing"/> for none.</summary>
    public ushort Heading;

    /// <summary>The speed run, when there was a direction.</summary>
    public float Speed;

    /// <summary>The staircase the pilot had chosen after it steered (<see cref="IRaceHand.Aim"/>).</summary>
    public int Aim;

    /// <summary>Revived after this frame (the continue screen's video), before the next.</summary>
    public bool ReviveAfter;

    public const ushort Standing = ushort.MaxValue;
}

/// <summary>What the runner asked in a frame; each bit once at most.</summary>
[Flags]
public enum TapeAsked : byte
{
    None = 0,
    Piloted = 1,
    Steer = 2,
    Swing = 4,
    Touched = 8,
    Aim = 16,
}
