using System.Numerics;

namespace Brickway.Game.Content.Levels;

/// <summary>One environment as its data file describes it, checked and with derived heights filled in.</summary>
public sealed class LevelFile
{
    public required string Name { get; init; }

    public required LevelTheme Theme { get; init; }

    public float WaterY { get; init; }

    public float StepRise { get; init; }

    public float StepRun { get; init; }

    public float StepWidth { get; init; }

    /// <summary>Height of the kerbs along the floors' sides and backs; none when 0.</summary>
    public float KerbHeight { get; init; }

    /// <summary>The three floors, bottom first.</summary>
    public required IReadOnlyList<FloorArea> Floors { get; init; }

    /// <summary>The finish platform; its height is where the top floor's bridges arrive.</summary>
    public required FloorArea Finish { get; init; }

    public required IReadOnlyList<BridgePlan> Bridges { get; init; }

    /// <summary>Runners' start spots on floor 0.</summary>
    public required IReadOnlyList<Vector3> Starts { get; init; }

    /// <summary>Podium spots on the finish: the winner first.</summary>
    public required IReadOnlyList<Vector3> Podium { get; init; }

    /// <summary>Box spots: difficulty step → floor → positions (every floor has an entry, possibly empty).</summary>
    public required IReadOnlyDictionary<int, IReadOnlyDictionary<int, IReadOnlyList<Vector3>>> Boxes { get; init; }

    public required IReadOnlyList<PillarPlan> Pillars { get; init; }

    public required IReadOnlyList<DecorPlan> Decor { get; init; }
}
