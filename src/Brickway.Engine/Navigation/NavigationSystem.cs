using System.Numerics;
using Brickway.Engine.Hosting;

namespace Brickway.Engine.Navigation;

/// <summary>
/// The navigation of one runtime: its surface, path queries and the agents, which it moves once per frame after
/// the tweens. Reached as <c>runtime.Navigation</c>.
/// </summary>
public sealed class NavigationSystem
{
    /// <summary>How far from the surface a destination may lie and still be walked to (its nearest surface point).</summary>
    public const float DestinationSearchRadius = 10f;

    private readonly Runtime runtime;
    private readonly List<NavigationAgent> agents = new();
    private readonly PathFinder finder = new();

    internal NavigationSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The surface agents walk on; none until the first build.</summary>
    public NavigationSurface? Surface { get; private set; }

    /// <summary>Enabled agents, in the order they were enabled.</summary>
    public IReadOnlyList<NavigationAgent> Agents => agents;

    /// <summary>
    /// Builds the surface anew from the colliders of the open scenes. Agents on the old surface are placed on the new
    /// one where they stand and walk on to their destinations.
    /// </summary>
    public NavigationSurface Build(NavBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        runtime.Physics.SyncTransforms();
        Surface = NavigationBuilder.Build(runtime.Physics.Colliders, settings, runtime.Log);
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].SurfaceReplaced();
        }

        return Surface;
    }

    /// <summary>Builds again with the settings of the current surface (or the defaults when there is none).</summary>
    public NavigationSurface Rebuild() => Build(Surface?.Settings ?? new NavBuildSettings());

    /// <summary>Drops the surface: agents are no longer on it until the next build.</summary>
    public void Clear()
    {
        Surface = null;
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].SurfaceReplaced();
        }
    }

    /// <summary>The nearest surface point to <paramref name="source"/> within <paramref name="maxDistance"/> (3-D distance).</summary>
    public bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance)
    {
        hit = default;
        return Surface is not null && Surface.SamplePosition(source, maxDistance, out hit);
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with a smoothed way over the surface from near <paramref name="from"/> to
    /// near <paramref name="to"/>; when <paramref name="to"/> cannot be reached, the way ends at the reachable point
    /// nearest to it. Returns false when either end is off the surface.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        NavigationSurface? surface = Surface;
        if (surface is null || !surface.SamplePosition(from, surface.Settings.AgentHeight, out NavHit start))
        {
            return false;
        }

        return PathFrom(surface, start.Position, start.Span, to, corners);
    }

    internal bool PathFrom(NavigationSurface surface, Vector3 from, int start, Vector3 to, List<Vector3> corners)
    {
        if (!surface.SamplePosition(to, DestinationSearchRadius, out NavHit goal))
        {
            corners.Clear();
            return false;
        }

        Vector3 end = goal.Position;
        int goalSpan = goal.Span;
        if (surface.Island(goalSpan) != surface.Island(start))
        {
            goalSpan = NearestOnIsland(surface, surface.Island(start), to);
            end = surface.ClampToCell(goalSpan, to);
        }

        return finder.FindPath(surface, from, start, end, goalSpan, corners);
    }

    internal void Register(NavigationAgent agent)
    {
        if (!agents.Contains(agent))
        {
            agents.Add(agent);
        }
    }

    internal void Unregister(NavigationAgent agent) => agents.Remove(agent);

    /// <summary>
    /// The enabled agents in a given order (<paramref name="first"/> first, the others after them as they were), as if
    /// they had been enabled in it: agents are moved and pushed apart in this order, so a race that puts its agents in
    /// the same order goes the same way, whatever order earlier races left them in.
    /// </summary>
    public void StartFresh(IReadOnlyList<NavigationAgent> first)
    {
        ArgumentNullException.ThrowIfNull(first);
        var ordered = new List<NavigationAgent>(agents.Count);
        foreach (NavigationAgent agent in first)
        {
            if (agents.Remove(agent))
            {
                ordered.Add(agent);
            }
        }

        // The others after them, in the order they had.
        ordered.AddRange(agents);
        agents.Clear();
        agents.AddRange(ordered);
    }

    internal void Update(float dt)
    {
        // While time stands still nobody walks, and nobody is pushed apart either (the push takes no time of its own).
        if (dt <= 0f)
        {
            return;
        }

        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].Step(dt);
        }

        for (int i = 0; i < agents.Count; i++)
        {
            for (int k = i + 1; k < agents.Count; k++)
            {
                NavigationAgent.Separate(agents[i], agents[k]);
            }
        }

        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].Apply(dt);
        }
    }

    private static int NearestOnIsland(NavigationSurface surface, int island, Vector3 target)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int s = 0; s < surface.SpanCount; s++)
        {
            if (surface.Island(s) != island)
            {
                continue;
            }

            float d = Vector3.DistanceSquared(surface.GetSpanCenter(s), target);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = s;
            }
        }

        return best;
    }
}
