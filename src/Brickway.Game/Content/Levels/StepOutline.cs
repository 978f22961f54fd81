using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;

namespace Brickway.Game.Content.Levels;

/// <summary>
/// A faint frame round the top of every step of a staircase, so an unpainted staircase shows where its steps are. It
/// sits just under each step's top, so a painted step covers its own frame; the steps themselves stay hidden until
/// painted. One mesh per staircase, drawn in the environment's fan colour (chosen to read against its floors).
/// </summary>
public static class StepOutline
{
    public const float Opacity = 0.3f;

    /// <summary>Width of a frame's line.</summary>
    public const float LineWidth = 0.07f;

    /// <summary>How far each frame keeps in from its step's sides, so neighbouring frames do not run together.</summary>
    public const float Inset = 0.06f;

    /// <summary>How far under a step's top the frame lies.</summary>
    public const float Depth = 0.015f;

    public static SceneNode Build(SceneNode bridge, int steps, float width, float rise, float run, Color color)
    {
        SceneNode node = bridge.CreateChild("StepOutline");
        MeshRenderer renderer = node.AddComponent<MeshRenderer>();
        renderer.Kind = MeshKind.Custom;
        renderer.CustomMesh = Frames(steps, width, rise, run);
        renderer.Material = new Material("StepOutline", new Color(color.R, color.G, color.B, Opacity), unlit: true);
        renderer.Transparent = true;
        return node;
    }

    /// <summary>Four flat bars a step, in the bridge's own frame (the foot at the origin, rising along +z).</summary>
    public static Mesh Frames(int steps, float width, float rise, float run)
    {
        int quads = steps * 4;
        var vertices = new Vector3[quads * 4];
        var normals = new Vector3[quads * 4];
        var indices = new ushort[quads * 6];
        int v = 0;
        int i = 0;
        float x0 = (-width / 2f) + Inset;
        float x1 = (width / 2f) - Inset;
        for (int s = 0; s < steps; s++)
        {
            float y = (rise * (s + 1)) - Depth;
            float z0 = (run * s) + Inset;
            float z1 = (run * (s + 1)) - Inset;
            Bar(x0, z0, x1, z0 + LineWidth);
            Bar(x0, z1 - LineWidth, x1, z1);
            Bar(x0, z0 + LineWidth, x0 + LineWidth, z1 - LineWidth);
            Bar(x1 - LineWidth, z0 + LineWidth, x1, z1 - LineWidth);

            void Bar(float ax, float az, float bx, float bz)
            {
                var start = (ushort)v;
                vertices[v++] = new Vector3(ax, y, az);
                vertices[v++] = new Vector3(bx, y, az);
                vertices[v++] = new Vector3(bx, y, bz);
                vertices[v++] = new Vector3(ax, y, bz);
                for (int k = 0; k < 4; k++)
                {
                    normals[start + k] = Vector3.UnitY;
                }

                indices[i++] = start;
                indices[i++] = (ushort)(start + 2);
                indices[i++] = (ushort)(start + 1);
                indices[i++] = start;
                indices[i++] = (ushort)(start + 3);
                indices[i++] = (ushort)(start + 2);
            }
        }

        var mesh = new Mesh();
        mesh.Set(vertices, normals, indices, v, i);
        return mesh;
    }
}
