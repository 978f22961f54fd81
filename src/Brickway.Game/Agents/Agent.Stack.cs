using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Game.World;
using Brickway.Services;

namespace Brickway.Game.Agents;

/// <summary>The stack in the hand: taking bricks and showing one piece per carried brick.</summary>
public partial class Agent
{
    /// <summary>Hand children before the first stack piece: the two fixed pieces.</summary>
    public const int FixedPieces = 2;

    /// <summary>Distance between stack pieces along the hand's −x axis, in hand units.</summary>
    public const float PieceSpacing = 0.7f;

    private static readonly Vector3 PieceScale = new(0.5f, 1f, 1f);

    /// <summary>Game time the runner was last held at a step it could not pay for; −1 before any.</summary>
    public float UnpaidStepTime { get; protected set; } = -1f;

    /// <summary>Bricks picked up since the race started.</summary>
    public int BricksGathered { get; protected set; }

    /// <summary>Takes a loose brick: it flies into the next free slot of the hand, in this runner's colour.</summary>
    public virtual void GetBlock(Brick brick)
    {
        BricksGathered++;
        SceneNode? slot = GetPosBrickInHand();
        brick.OnCollision(slot ?? Node, typePlayer);
        blockCount += 1;
        UpdateWeaponLength();
        BuildFOV();
        Vibrate(HapticImpact.Light);
    }

    /// <summary>The slot the next brick goes to: the first inactive hand child, or the last child when all are shown.</summary>
    public SceneNode? GetPosBrickInHand()
    {
        if (tfHand is null || tfHand.ChildCount == 0)
        {
            return tfHand;
        }

        for (int i = 0; i < tfHand.ChildCount; i++)
        {
            SceneNode child = tfHand.GetChild(i);
            if (!child.ActiveSelf)
            {
                return child;
            }
        }

        return tfHand.GetChild(tfHand.ChildCount - 1);
    }

    /// <summary>
    /// Shows exactly <see cref="BlockCount"/> pieces in the hand, the two fixed ones first: what is seen is what can be
    /// spent, and an empty hand holds nothing. Pieces come from the pool once and then stay in the hand, only shown
    /// and hidden.
    /// </summary>
    public virtual void UpdateWeaponLength()
    {
        if (tfHand is null)
        {
            return;
        }

        GrowHand(blockCount);
        for (int i = 0; i < tfHand.ChildCount; i++)
        {
            SceneNode piece = tfHand.GetChild(i);
            if (i >= FixedPieces)
            {
                piece.LocalPosition = new Vector3(-1.5f - (PieceSpacing * (i - 1)), 0f, 0f);
            }

            piece.SetActive(i < blockCount);
        }
    }

    /// <summary>Builds hidden stack pieces ahead of need, up to <paramref name="pieces"/> of them.</summary>
    public void ReserveStack(int pieces)
    {
        if (tfHand is not null)
        {
            GrowHand(pieces);
            UpdateWeaponLength();
        }
    }

    /// <summary>Makes sure the hand has a piece for each of <paramref name="pieces"/> bricks; new ones take this runner's colour.</summary>
    private void GrowHand(int pieces)
    {
        while (handBrickTemplate is not null && tfHand!.ChildCount < pieces)
        {
            SceneNode piece = Runtime.Pool.Spawn(handBrickTemplate, tfHand.Position, tfHand.Rotation, tfHand);
            piece.GetComponent<BrickInHand>()?.Init(typePlayer);
            piece.LocalRotation = Quaternion.Identity;
            piece.LocalScale = PieceScale;
        }
    }
}
