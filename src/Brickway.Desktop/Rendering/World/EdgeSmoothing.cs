using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Rendering.World;

/// <summary>
/// Smooths the scene's edges after it is drawn, in place of multisampling, which a software renderer pays for with
/// nearly half its frame: where the brightness around a pixel changes sharply, the pixel is blended along the edge's
/// direction; flat areas are passed through untouched. The scene goes through it on its way to the window; the
/// interface is drawn after, at full sharpness.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 p) { return texture(texture0, p).rgb; }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 centre = at(uv);
            float lc = luma(centre);
            float ln = luma(at(uv + vec2(0.0, -texel.y)));
            float ls = luma(at(uv + vec2(0.0, texel.y)));
            float le = luma(at(uv + vec2(texel.x, 0.0)));
            float lw = luma(at(uv + vec2(-texel.x, 0.0)));
            float lo = min(lc, min(min(ln, ls), min(le, lw)));
            float hi = max(lc, max(max(ln, ls), max(le, lw)));
            if (hi - lo < max(0.05, hi * 0.125))
            {
                finalColor = vec4(centre, 1.0);
                return;
            }

            float lnw = luma(at(uv + vec2(-texel.x, -texel.y)));
            float lne = luma(at(uv + vec2(texel.x, -texel.y)));
            float lsw = luma(at(uv + vec2(-texel.x, texel.y)));
            float lse = luma(at(uv + vec2(texel.x, texel.y)));
            vec2 dir = vec2((lsw + lse) - (lnw + lne), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 near = 0.5 * (at(uv - dir / 6.0) + at(uv + dir / 6.0));
            vec3 far = 0.5 * near + 0.25 * (at(uv - dir * 0.5) + at(uv + dir * 0.5));
            float lf = luma(far);
            finalColor = vec4((lf < lo || lf > hi) ? near : far, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int texelLoc;

    public EdgeSmoothing()
    {
        shader = LoadShaderFromMemory(null, FragmentSource);
        Valid = IsShaderValid(shader);
        texelLoc = Valid ? GetShaderLocation(shader, "texel") : -1;
    }

    /// <summary>False when the driver would not compile the shader; the scene is then drawn as it is.</summary>
    public bool Valid { get; }

    /// <summary>Draws <paramref name="scene"/> (a render target's texture, upside down) over the whole window, smoothed.</summary>
    public void Draw(Texture2D scene, int width, int height)
    {
        var dest = new Rectangle(0, 0, width, height);
        var source = new Rectangle(0, 0, scene.Width, -scene.Height);
        if (!Valid)
        {
            DrawTexturePro(scene, source, dest, Vector2.Zero, 0f, Color.White);
            return;
        }

        SetShaderValue(shader, texelLoc, new Vector2(1f / scene.Width, 1f / scene.Height), ShaderUniformDataType.Vec2);
        BeginShaderMode(shader);
        DrawTexturePro(scene, source, dest, Vector2.Zero, 0f, Color.White);
        EndShaderMode();
    }

    public void Dispose()
    {
        if (Valid)
        {
            UnloadShader(shader);
        }
    }
}
