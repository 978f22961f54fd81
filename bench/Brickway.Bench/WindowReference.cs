using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Bench;

/// <summary>
/// `--window-reference empty|plain [WxH] [frames]`: two programs on the same window library the game draws with, to
/// measure the game's drawing against. `empty` only clears the window and swaps; `plain` draws a plain scene of 15
/// meshes, 9.7k triangles lit per vertex by one light, that fill the view. Both run uncapped and print, as the game's
/// log does, the frames a second and the process's CPU time a frame after the first 120 frames, so the ratio of the
/// game's figure to theirs can be taken again on any machine.
/// </summary>
public static class WindowReference
{
    private const int WarmFrames = 120;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        out vec4 shade;
        void main()
        {
            vec3 normal = normalize(mat3(matModel) * vertexNormal);
            float diffuse = max(dot(normal, normalize(vec3(0.4, 0.8, 0.3))), 0.0);
            shade = vec4(colDiffuse.rgb * (0.35 + 0.65 * diffuse), 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec4 shade;
        out vec4 finalColor;
        void main()
        {
            finalColor = shade;
        }
        """;

    public static int Run(string[] args, TextWriter output)
    {
        string kind = args.Length > 1 ? args[1] : string.Empty;
        if (kind is not ("empty" or "plain"))
        {
            output.WriteLine("usage: --window-reference empty|plain [WxH] [frames]");
            return 2;
        }

        (int width, int height) = (540, 960);
        if (args.Length > 2 && args[2].Split('x') is [string w, string h])
        {
            (width, height) = (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
        }

        int frames = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 2000;
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(width, height, "Brickway reference: " + kind);
        SetTargetFPS(0);
        Scene? scene = kind == "plain" ? new Scene() : null;
        double warmCpu = 0;
        double warmAt = 0;
        for (int frame = 1; frame <= WarmFrames + frames && !WindowShouldClose(); frame++)
        {
            BeginDrawing();
            ClearBackground(new Color(40, 120, 200, 255));
            scene?.Draw(width, height);
            EndDrawing();
            if (frame == WarmFrames)
            {
                warmCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
                warmAt = GetTime();
            }
        }

        double seconds = GetTime() - warmAt;
        double cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - warmCpu;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind} {width}x{height}: {frames} frames in {seconds:0.00} s, {frames / seconds:0.0} fps, {cpu / frames:0.0} ms of CPU a frame (uncapped); {scene?.Triangles ?? 0} triangles in {scene?.Draws ?? 0} draws"));
        scene?.Dispose();
        CloseWindow();
        return 0;
    }

    /// <summary>A floor and a grid of shapes over it, seen from above and behind as a race is.</summary>
    private sealed class Scene : IDisposable
    {
        private readonly List<(Mesh Mesh, Matrix4x4 Place, Color Colour)> parts = new();
        private readonly Material material;
        private readonly Shader shader;

        public Scene()
        {
            shader = LoadShaderFromMemory(VertexShader, FragmentShader);
            material = LoadMaterialDefault();
            material.Shader = shader;
            Mesh floor = GenMeshCube(40f, 1f, 60f);
            parts.Add((floor, Matrix4x4.CreateTranslation(0f, -0.5f, 0f), new Color(90, 180, 90, 255)));
            for (int i = 0; i < 14; i++)
            {
                Mesh shape = i % 2 == 0 ? GenMeshSphere(2.2f, 26, 26) : GenMeshCube(3.5f, 3.5f, 3.5f);
                float x = ((i % 7) - 3) * 5f;
                float z = (i / 7 * 10f) - 6f;
                parts.Add((shape, Matrix4x4.CreateTranslation(x, 2f, z), new Color((byte)(120 + (i * 9)), (byte)(80 + (i * 5)), (byte)(200 - (i * 7)), (byte)255)));
            }

            foreach ((Mesh mesh, _, _) in parts)
            {
                Triangles += mesh.TriangleCount;
            }
        }

        public int Triangles { get; }

        public int Draws => parts.Count;

        public void Draw(int width, int height)
        {
            var camera = new Camera3D(new Vector3(0f, 24f, 30f), new Vector3(0f, 0f, -2f), Vector3.UnitY, 50f, CameraProjection.Perspective);
            BeginMode3D(camera);
            Material m = material;
            foreach ((Mesh mesh, Matrix4x4 place, Color colour) in parts)
            {
                unsafe
                {
                    m.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
                }

                // The library takes its matrices in the other order (see the window library's notes).
                DrawMesh(mesh, m, Matrix4x4.Transpose(place));
            }

            EndMode3D();
        }

        public void Dispose()
        {
            foreach ((Mesh mesh, _, _) in parts)
            {
                UnloadMesh(mesh);
            }

            UnloadShader(shader);
        }
    }
}
