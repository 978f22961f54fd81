using System.Numerics;
using Brickway.Engine.Navigation;
using Brickway.Engine.Physics;
using Brickway.Game.Bots.States;
using Brickway.Game.Core;

namespace Brickway.Game.Bots;

/// <summary>
/// The two bodies of a bot: the navigation agent with its capsule and rigid body on the floors, the character
/// controller on bridges and when knocked down.
/// </summary>
public sealed partial class Bot
{
    /// <summary>
    /// The longest stretch one controller move covers: shorter than a step's run, so a long frame never carries the
    /// bot onto a step before the step rule has heard of it.
    /// </summary>
    public const float MaxMoveSlice = 0.2f;

    /// <summary>How far inside its floor's edges a destination off the floor is brought back to.</summary>
    public const float FloorEdgeMargin = 0.75f;

    /// <summary>A destination this far above or below a floor's top still counts as on it (a brick in the air, a box).</summary>
    public const float FloorHeightTolerance = 1f;

    private readonly Aabb[] floorBounds = new Aabb[3];
    private readonly bool[] floorKnown = new bool[3];
    private NavigationSurface? floorsOfSurface;

    /// <summary>Navigation mode: the agent walks the capsule and body; the controller rests.</summary>
    public void Renew() => SetBody(navigation: true);

    /// <summary>Controller mode: the controller moves the bot; agent, capsule and gravity rest.</summary>
    public void Stop() => SetBody(navigation: false);

    /// <summary>Stops the agent where it is and switches it off (a swing, a knock-down).</summary>
    internal void HoldStill()
    {
        if (Nav is null)
        {
            return;
        }

        if (Nav.IsOnNavMesh)
        {
            Nav.IsStopped = true;
        }

        Nav.Enabled = false;
    }

    /// <summary>Lets the agent walk again.</summary>
    internal void WalkOn()
    {
        if (Nav is null)
        {
            return;
        }

        if (Nav.IsOnNavMesh)
        {
            Nav.IsStopped = false;
        }

        Nav.Enabled = true;
    }

    /// <summary>
    /// Runs at <paramref name="velocity"/> by controller for this frame, under gravity, in moves no longer than
    /// <see cref="MaxMoveSlice"/>. Stops early when a move hands the bot to another state (the finish, say). Returns
    /// whether <paramref name="state"/> still drives the bot.
    /// </summary>
    internal bool RunByController(Vector3 velocity, State state)
    {
        CharacterController? body = controller;
        if (body is null || !body.IsActiveAndEnabled)
        {
            return currentState == state;
        }

        float dt = Time.DeltaTime;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        int slices = Slices(flat.Length() * dt);
        Vector3 part = flat * (dt / slices);
        for (int i = 1; i < slices; i++)
        {
            body.Move(part);
            if (currentState != state || !body.IsActiveAndEnabled)
            {
                return false;
            }
        }

        body.SimpleMove(flat / slices);
        return currentState == state;
    }

    /// <summary>Moves by controller by <paramref name="motion"/> in short moves.</summary>
    internal void MoveByController(Vector3 motion)
    {
        CharacterController? body = controller;
        if (body is null || !body.IsActiveAndEnabled)
        {
            return;
        }

        int slices = Slices(motion.Length());
        Vector3 part = motion / slices;
        for (int i = 0; i < slices && body.IsActiveAndEnabled; i++)
        {
            body.Move(part);
        }
    }

    /// <summary>
    /// Where the agent is sent for <paramref name="point"/>: the point itself on the bot's floor, else the nearest
    /// place well inside that floor. The walking surface joins the floors by the bridges, and a bot on foot must not
    /// go up a bridge it has not paid for.
    /// </summary>
    private Vector3 OnOwnFloor(Vector3 point, float keepFromEdge)
    {
        if (!FloorBounds(Platform, out Aabb floor))
        {
            return point;
        }

        float top = floor.Max.Y;
        float margin = keepFromEdge;
        bool onFloor = OverOwnFloor(point) && MathF.Abs(point.Y - top) <= FloorHeightTolerance;
        if (!onFloor)
        {
            margin = MathF.Max(margin, FloorEdgeMargin);
        }
        else if (margin <= 0f)
        {
            return point;
        }

        float x = ClampInside(point.X, floor.Min.X, floor.Max.X, margin);
        float z = ClampInside(point.Z, floor.Min.Z, floor.Max.Z, margin);
        return new Vector3(x, onFloor ? point.Y : top, z);
    }

    /// <summary>Whether <paramref name="point"/> lies over the bot's floor (a floor not found counts as everywhere).</summary>
    private bool OverOwnFloor(Vector3 point) =>
        !FloorBounds(Platform, out Aabb floor) ||
        (point.X >= floor.Min.X && point.X <= floor.Max.X && point.Z >= floor.Min.Z && point.Z <= floor.Max.Z);

    private static float ClampInside(float v, float min, float max, float margin)
    {
        float lo = min + margin;
        float hi = max - margin;
        return lo <= hi ? Math.Clamp(v, lo, hi) : (min + max) * 0.5f;
    }

    /// <summary>The top slab of floor <paramref name="floor"/>, read from the colliders once per walking surface.</summary>
    private bool FloorBounds(int floor, out Aabb bounds)
    {
        bounds = default;
        if (floor < 0 || floor >= floorBounds.Length)
        {
            return false;
        }

        NavigationSurface? surface = Runtime.Navigation.Surface;
        if (surface != floorsOfSurface)
        {
            floorsOfSurface = surface;
            Array.Clear(floorKnown);
            IReadOnlyList<Collider> colliders = Runtime.Physics.Colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                Collider c = colliders[i];
                int index = FloorIndex(c.Node.Tag);
                if (index < 0 || c.IsTrigger || c.AttachedBody is not null || c is CharacterController)
                {
                    continue;
                }

                floorBounds[index] = floorKnown[index] ? floorBounds[index].Encapsulate(c.Bounds) : c.Bounds;
                floorKnown[index] = true;
            }
        }

        bounds = floorBounds[floor];
        return floorKnown[floor];
    }

    private static int FloorIndex(string tag) => tag switch
    {
        GameConst.GROUND1 => 0,
        GameConst.GROUND2 => 1,
        GameConst.GROUND3 => 2,
        _ => -1,
    };

    private static int Slices(float distance) =>
        float.IsFinite(distance) && distance > MaxMoveSlice ? Math.Min(64, (int)MathF.Ceiling(distance / MaxMoveSlice)) : 1;

    private void SetBody(bool navigation)
    {
        if (controller is not null)
        {
            controller.Enabled = !navigation;
        }

        if (Nav is not null)
        {
            Nav.Enabled = navigation;
        }

        if (Collider is not null)
        {
            Collider.Enabled = navigation;
        }

        if (Rig is not null)
        {
            Rig.UseGravity = navigation;

            // Speed left from a fall before the switch would carry the body off on its own.
            Rig.Velocity = Vector3.Zero;
        }
    }
}
