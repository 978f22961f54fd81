using Brickway.Engine.Hosting;
using Brickway.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineRenderTexture = Brickway.Engine.Rendering.RenderTexture;

namespace Brickway.Desktop;

/// <summary>
/// Draws the views of cameras that render into pictures (map pictures), each only when its picture asks, and hands
/// the interface the textures to show. A picture keeps its texture until the renderer is disposed.
/// </summary>
internal sealed class PicturePass : IDisposable
{
    private readonly Dictionary<EngineRenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);

    public void Render(Runtime runtime, WorldPass world, List<Action<Runtime>> overlays)
    {
        foreach (Camera camera in runtime.Registry<Camera>())
        {
            EngineRenderTexture? picture = camera.TargetTexture;
            if (picture is null || !picture.RenderRequested)
            {
                continue;
            }

            if (!targets.TryGetValue(picture, out RenderTexture2D target))
            {
                target = LoadRenderTexture(picture.Width, picture.Height);
                SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                targets[picture] = target;
            }

            Raylib_cs.Color clear = camera.Background.ToRay();
            clear.A = 255;
            BeginTextureMode(target);
            ClearBackground(clear);
            world.Draw(runtime, camera, overlays);
            EndTextureMode();
            picture.MarkRendered();
        }
    }

    /// <summary>The texture of a picture drawn at least once.</summary>
    public bool TryGet(EngineRenderTexture picture, out Texture2D texture)
    {
        if (picture.RenderCount > 0 && targets.TryGetValue(picture, out RenderTexture2D target))
        {
            texture = target.Texture;
            return true;
        }

        texture = default;
        return false;
    }

    public void Dispose()
    {
        foreach (RenderTexture2D target in targets.Values)
        {
            UnloadRenderTexture(target);
        }

        targets.Clear();
    }
}
