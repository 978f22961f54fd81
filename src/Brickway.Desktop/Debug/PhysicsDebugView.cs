using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Input;
using Brickway.Engine.Navigation;
using Brickway.Engine.Physics;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace Brickway.Desktop.Debug;

/// <summary>
/// The F3 view: collider outlines (solids green, triggers orange, bodies yellow, runners cyan), the outline of the
/// navigation surface in blue and each agent's way ahead in magenta. <see cref="DrawWorld"/> draws inside the 3-D pass;
/// it also reads the key, so that one hook is all a host needs.
/// </summary>
public sealed class PhysicsDebugView
{
    private const float Lift = 0.03f;

    private static readonly RayColor Solid = new(90, 220, 120, 255);
    private static readonly RayColor Trigger = new(255, 160, 40, 255);
    private static readonly RayColor Body = new(250, 230, 70, 255);
    private static readonly RayColor Runner = new(70, 220, 240, 255);
    private static readonly RayColor Surface = new(70, 130, 255, 255);
    private static readonly RayColor Path = new(240, 80, 220, 255);

    private readonly List<Vector3> outline = new();
    private NavigationSurface? outlined;
    private int toggledOnFrame = -1;

    public bool Visible { get; set; }

    public Key ToggleKey { get; set; } = Key.F3;

    /// <summary>Turns the view on or off when its key was pressed this frame; true when it did.</summary>
    public bool ReadKey(Runtime runtime)
    {
        if (!runtime.Input.IsKeyPressed(ToggleKey) || toggledOnFrame == runtime.Time.FrameCount)
        {
            return false;
        }

        toggledOnFrame = runtime.Time.FrameCount;
        Visible = !Visible;
        return true;
    }

    /// <summary>Draws in world coordinates; call it between the 3-D pass's begin and end.</summary>
    public void DrawWorld(Runtime runtime)
    {
        if (!Visible)
        {
            return;
        }

        DrawColliders(runtime.Physics);
        DrawSurface(runtime.Navigation.Surface);
        DrawAgents(runtime.Navigation);
    }

    private static void DrawColliders(PhysicsWorld physics)
    {
        IReadOnlyList<Collider> colliders = physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            // The first match wins: a trigger with an attached body is orange, not yellow.
            RayColor color = c.IsTrigger ? Trigger : c is CharacterController ? Runner : c.AttachedBody is not null ? Body : Solid;
            if (c.TryGetCapsule(out Vector3 bottom, out Vector3 top, out float radius))
            {
                DrawCapsuleWires(bottom, top, radius, 8, 3, color);
            }
            else
            {
                // Other shapes show as their bounds, an axis-aligned box, not their exact form.
                Aabb b = c.Bounds;
                DrawCubeWiresV(b.Center, b.Size, color);
            }
        }
    }

    private void DrawSurface(NavigationSurface? surface)
    {
        if (surface is null)
        {
            return;
        }

        if (outlined != surface)
        {
            surface.CollectOutline(outline);
            outlined = surface;
        }

        var up = new Vector3(0f, Lift, 0f);
        // Points are read in pairs, one segment each: four points give two separate lines.
        for (int i = 0; i + 1 < outline.Count; i += 2)
        {
            DrawLine3D(outline[i] + up, outline[i + 1] + up, Surface);
        }
    }

    private static void DrawAgents(NavigationSystem navigation)
    {
        // Twice the surface's lift, 0.06 against 0.03, keeps paths from coinciding with the
        // outline.
        var up = new Vector3(0f, Lift * 2f, 0f);
        IReadOnlyList<NavigationAgent> agents = navigation.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            NavigationAgent agent = agents[i];
            Vector3 at = agent.Position + up;
            // The quarter turn about X lays the circle flat; orange marks an agent off the
            // navigation surface.
            DrawCircle3D(at, agent.Radius, Vector3.UnitX, 90f, agent.IsOnNavMesh ? Path : Trigger);
            if (!agent.HasPath)
            {
                continue;
            }

            IReadOnlyList<Vector3> corners = agent.Corners;
            Vector3 from = at;
            // Corners before NextCorner are left out: with NextCorner 2 of 4, lines run from the
            // agent to corner 2, then to 3.
            for (int k = agent.NextCorner; k < corners.Count; k++)
            {
                Vector3 to = corners[k] + up;
                DrawLine3D(from, to, Path);
                from = to;
            }

            DrawSphereWires(agent.Destination + up, 0.15f, 4, 6, Path);
        }
    }
}
