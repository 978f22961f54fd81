using System.Numerics;
using Brickway.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayMaterial = Raylib_cs.Material;

namespace Brickway.Desktop.Rendering.World;

/// <summary>
/// The one shader every mesh is drawn with: a directional light, ambient light and distance fog, per-vertex colours
/// multiplied by the material colour, and an unlit switch.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The same for many copies of one mesh in one draw: each copy's model matrix comes as an attribute, and its
    /// colour rides in the matrix's last row, which an affine transform leaves 0, 0, 0 (see <see cref="PackColour"/>).
    /// </summary>
    /// <summary>
    /// The light a vertex gets, which the colours are multiplied by: lit per vertex, as the shapes are flat-faced or
    /// small, so that the software renderers spend nothing on it per pixel.
    /// </summary>
    private const string Lighting = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform int unlit;
        vec3 Light(vec3 normal)
        {
            if (unlit != 0)
            {
                return vec3(1.0);
            }

            float diffuse = max(dot(normal, -lightDirection), 0.0);
            vec3 light = ambientColor + lightColor * diffuse;
            // A soft shoulder instead of a hard clip: faces in full light show the material's own colour rather
            // than washing out to white, and the hue never shifts.
            vec3 over = max(light - vec3(0.8), vec3(0.0));
            return min(light, vec3(0.8)) + 0.2 * (vec3(1.0) - exp(-over / 0.2));
        }
        """;

    /// <summary>
    /// What every vertex hands on: its colour (the vertex's, the copy's and the material's) already lit, and how far
    /// into the fog it stands. A pixel only blends the two, which is all a software renderer can afford for every pixel
    /// (the distance taken per pixel cost it a sixth of its frame); blended between the vertices, the fog's distance
    /// stays within a level or two of colour of the true one on the levels' faces (the water's wide plane is a grid
    /// for it, see <see cref="MeshLibrary"/>).
    /// </summary>
    private const string Shading = """
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        uniform vec2 fogRange;
        out vec4 fragShade;
        out float fragFog;
        void Shade(vec3 world, vec3 normal, vec4 colour)
        {
            fragShade = vec4(colour.rgb * Light(normal), colour.a);
            fragFog = (length(world - viewPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
        }
        """;

    private const string InstancedVertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        {{Lighting}}
        {{Shading}}
        void main()
        {
            mat4 model = instanceTransform;
            vec3 tint = vec3(model[0][3], model[1][3], model[2][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            vec3 world = vec3(model * vec4(vertexPosition, 1.0));
            // The inverse transpose of a rotation times a scale along its axes, without an inverse per vertex:
            // each axis divided by its squared length.
            mat3 axes = mat3(model);
            mat3 normalMatrix = mat3(axes[0] / dot(axes[0], axes[0]), axes[1] / dot(axes[1], axes[1]), axes[2] / dot(axes[2], axes[2]));
            Shade(world, normalize(normalMatrix * vertexNormal), colDiffuse * vertexColor * vec4(tint, 1.0));
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    private const string VertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        {{Lighting}}
        {{Shading}}
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            Shade(world, normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), colDiffuse * vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragShade;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragShade.rgb, fogColor, clamp(fragFog, 0.0, 1.0)), fragShade.a);
        }
        """;

    private readonly int lightDirectionLoc;
    private readonly int lightColorLoc;
    private readonly int ambientLoc;
    private readonly int fogColorLoc;
    private readonly int fogRangeLoc;
    private readonly int viewPositionLoc;
    private readonly int unlitLoc;
    private int unlitSet = -1;

    /// <param name="instanced">Draws many copies of a mesh at once (<see cref="DrawInstanced"/>) instead of one (<see cref="Draw"/>).</param>
    public LitShader(bool instanced = false)
    {
        Shader shader = LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, FragmentSource);
        if (!IsShaderValid(shader))
        {
            throw new InvalidOperationException("The lighting shader did not compile on this graphics driver.");
        }

        if (instanced)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        }

        lightDirectionLoc = GetShaderLocation(shader, "lightDirection");
        lightColorLoc = GetShaderLocation(shader, "lightColor");
        ambientLoc = GetShaderLocation(shader, "ambientColor");
        fogColorLoc = GetShaderLocation(shader, "fogColor");
        fogRangeLoc = GetShaderLocation(shader, "fogRange");
        viewPositionLoc = GetShaderLocation(shader, "viewPosition");
        unlitLoc = GetShaderLocation(shader, "unlit");

        Material = LoadMaterialDefault();
        Material.Shader = shader;
    }

    /// <summary>Shared by every draw; only its albedo colour changes between draws.</summary>
    public RayMaterial Material;

    /// <summary>Sets the light, ambient and fog for this frame; no light means soft even light and no fog.</summary>
    public void SetScene(Light? light, Vector3 viewPosition, bool fog = true)
    {
        Shader s = Material.Shader;
        Vector3 direction;
        Vector3 color;
        Vector3 ambient;
        Vector3 fogColor;
        Vector2 fogRange;
        if (light is not null)
        {
            Vector3 forward = light.Node.Forward;
            direction = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : -Vector3.UnitY;
            color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
            fogColor = new Vector3(light.FogColor.R, light.FogColor.G, light.FogColor.B);
            fogRange = new Vector2(light.FogStart, light.FogEnd);
        }
        else
        {
            direction = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            color = new Vector3(0.5f);
            ambient = new Vector3(0.6f);
            fogColor = Vector3.One;
            fogRange = new Vector2(1e6f, 2e6f);
        }

        SetShaderValue(s, lightDirectionLoc, direction, ShaderUniformDataType.Vec3);
        SetShaderValue(s, lightColorLoc, color, ShaderUniformDataType.Vec3);
        SetShaderValue(s, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(s, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        if (!fog)
        {
            fogRange = new Vector2(1e6f, 2e6f);
        }

        SetShaderValue(s, fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
        SetShaderValue(s, viewPositionLoc, viewPosition, ShaderUniformDataType.Vec3);
        unlitSet = -1;
    }

    /// <summary>Draws one mesh with a colour; the unlit flag is sent only when it changes.</summary>
    public void Draw(Raylib_cs.Mesh mesh, Matrix4x4 rowVectorModel, Raylib_cs.Color color, bool unlit)
    {
        SetUnlit(unlit);
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        DrawMesh(mesh, Material, SceneMatrices.ToGl(rowVectorModel));
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of <paramref name="mesh"/>, each with its model matrix (rlgl's layout,
    /// its colour packed in by <see cref="PackColour"/>); the shader's material colour is left white.
    /// </summary>
    public void DrawInstanced(Raylib_cs.Mesh mesh, Matrix4x4[] glModels, int count, bool unlit)
    {
        SetUnlit(unlit);
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        DrawMeshInstanced(mesh, Material, glModels, count);
    }

    /// <summary>
    /// A row-vector model matrix in rlgl's layout with an opaque colour in the places an affine matrix leaves 0
    /// (the instanced shader takes it out again before using the matrix).
    /// </summary>
    public static Matrix4x4 PackColour(Matrix4x4 rowVectorModel, Raylib_cs.Color color)
    {
        rowVectorModel.M14 = color.R / 255f;
        rowVectorModel.M24 = color.G / 255f;
        rowVectorModel.M34 = color.B / 255f;
        rowVectorModel.M44 = 1f;
        return SceneMatrices.ToGl(rowVectorModel);
    }

    public void Dispose() => UnloadMaterial(Material);

    /// <summary>The unlit switch, sent only when it changes.</summary>
    private void SetUnlit(bool unlit)
    {
        int flag = unlit ? 1 : 0;
        if (flag != unlitSet)
        {
            SetShaderValue(Material.Shader, unlitLoc, flag, ShaderUniformDataType.Int);
            unlitSet = flag;
        }
    }
}
