using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Rendering.Interface;

/// <summary>
/// The interface's plain shapes (panels, buttons, shadows, rings) are drawn with a shader that only passes each
/// vertex's colour on: the window library's own one samples a white texture for every pixel of them, which a
/// software renderer pays for with a third of the interface's time. Text, sprites and pictures keep the library's
/// shader. Switching costs a draw, so the pass switches only between a shape and a textured draw.
/// </summary>
internal sealed class ShapeShader : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Shader shader;
    private readonly bool valid;
    private bool active;

    public ShapeShader()
    {
        shader = LoadShaderFromMemory(null, FragmentSource);
        valid = IsShaderValid(shader);
    }

    /// <summary>What follows is plain shapes.</summary>
    public void Shapes()
    {
        if (!active && valid)
        {
            BeginShaderMode(shader);
            active = true;
        }
    }

    /// <summary>What follows samples a texture (or is drawn by someone else): the library's shader again.</summary>
    public void Textures()
    {
        if (active)
        {
            EndShaderMode();
            active = false;
        }
    }

    public void Dispose()
    {
        Textures();
        if (valid)
        {
            UnloadShader(shader);
        }
    }
}
