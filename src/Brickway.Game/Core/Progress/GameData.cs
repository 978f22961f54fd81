namespace Brickway.Game.Core.Progress;

/// <summary>The saved progress. Field order is the key order of the stored JSON.</summary>
public sealed class GameData
{
    public long Money;
    public int Level = 1;
    public int Diff;
    public int Sound = 1;
    public int StartBlock;
    public string Name = "Player";
    public int Vibrate = 1;
    public int HighPerformance = 1;

    /// <summary>Moves on to the next level and difficulty step together (the step wraps from 2 to 0).</summary>
    public void AdvanceLevel()
    {
        Level += 1;
        Diff += 1;
        if (Diff > 2)
        {
            Diff = 0;
        }
    }
}
