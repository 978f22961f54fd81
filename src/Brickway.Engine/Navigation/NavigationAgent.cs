using System.Numerics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Navigation;

/// <summary>
/// Walks its node over the navigation surface to a destination: along a smoothed path, speeding up and braking
/// within its acceleration, turning toward where it goes at its turn rate, kept on the surface and apart from other
/// agents. While enabled it owns its node's position (code that moves the node moves the agent there).
/// </summary>
public sealed partial class NavigationAgent : Component
{
    private readonly List<Vector3> corners = new(32);
    private readonly List<Vector3> scratch = new(32);
    private NavigationSurface? surface;
    private int span = -1;
    private Vector3 position;
    private Vector3 lastWritten;
    private Vector3 destination;
    private Vector3 requested;
    private Vector3 velocity;
    private float speed;
    private int next;
    private bool hasPath;
    private bool repath;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Units per second gained or lost each second when starting and braking.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops once the rest of its path is this short.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Agents keep this far apart; the surface's own clearance comes from its build settings.</summary>
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    /// <summary>Height of the node above the surface point the agent stands on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Slows down so as to stop at the destination rather than run past it.</summary>
    public bool AutoBraking { get; set; } = true;

    public bool UpdatePosition { get; set; } = true;

    public bool UpdateRotation { get; set; } = true;

    /// <summary>While set the agent brakes to a halt and keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>True while enabled and standing on the current surface. A disabled agent is never on it.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && surface is not null && span >= 0 && surface == Runtime.Navigation.Surface;

    public bool HasPath => hasPath;

    /// <summary>Where the path ends: the surface point nearest to what was asked for.</summary>
    public Vector3 Destination
    {
        get => hasPath ? destination : position;
        set => SetDestination(value);
    }

    /// <summary>The path's corners, from where it was planned to its end.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Where in <see cref="Corners"/> the corner the agent is heading for is.</summary>
    public int NextCorner => next;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => hasPath && next < corners.Count ? corners[next] : position;

    /// <summary>The surface point the agent stands on.</summary>
    public Vector3 Position => position;

    public Vector3 Velocity => velocity;

    /// <summary>Length of the path still ahead; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath || next >= corners.Count)
            {
                return 0f;
            }

            float total = Vector3.Distance(position, corners[next]);
            for (int i = next + 1; i < corners.Count; i++)
            {
                total += Vector3.Distance(corners[i - 1], corners[i]);
            }

            return total;
        }
    }

    /// <summary>Plans a path to the surface point nearest <paramref name="target"/>. Fails, keeping any old path, off the surface.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            return false;
        }

        if (!Runtime.Navigation.PathFrom(surface!, position, span, target, scratch))
        {
            return false;
        }

        corners.Clear();
        corners.AddRange(scratch);
        requested = target;
        destination = corners[^1];
        next = corners.Count > 1 ? 1 : 0;
        hasPath = true;
        repath = false;
        return true;
    }

    /// <summary>Moves the agent at once to the surface point nearest <paramref name="target"/>, dropping its path.</summary>
    public bool Warp(Vector3 target)
    {
        if (!IsActiveAndEnabled || !Place(target))
        {
            return false;
        }

        ResetPath();
        velocity = Vector3.Zero;
        speed = 0f;
        WriteNode();
        return true;
    }

    public void ResetPath()
    {
        hasPath = false;
        repath = false;
        corners.Clear();
        next = 0;
    }

    protected override void OnEnable()
    {
        Runtime.Navigation.Register(this);
        Place(Node.Position - new Vector3(0f, BaseOffset, 0f));
    }

    protected override void OnDisable()
    {
        Runtime.Navigation.Unregister(this);
        DriveBody(false);
        ResetPath();
        surface = null;
        span = -1;
        velocity = Vector3.Zero;
        speed = 0f;
    }

    /// <summary>The surface was rebuilt or dropped: stand on the new one and plan the way again.</summary>
    internal void SurfaceReplaced()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        bool had = hasPath;
        if (Place(UpdatePosition ? Node.Position - new Vector3(0f, BaseOffset, 0f) : position) && had)
        {
            repath = true;
        }
        else if (!had || span < 0)
        {
            ResetPath();
        }
    }

    private bool Place(Vector3 near)
    {
        surface = Runtime.Navigation.Surface;
        span = -1;
        if (surface is null || !surface.SamplePosition(near, MathF.Max(Height, 1f), out NavHit hit))
        {
            return false;
        }

        span = hit.Span;
        position = hit.Position;
        lastWritten = Node.Position - new Vector3(0f, BaseOffset, 0f);
        return true;
    }
}
