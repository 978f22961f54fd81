using Brickway.Desktop.Rendering.World;
using Brickway.Engine.Hosting;
using Brickway.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineRenderTexture = Brickway.Engine.Rendering.RenderTexture;

namespace Brickway.Desktop.Rendering.Interface;

/// <summary>
/// Draws the views of cameras that render into pictures (map pictures), each only when its picture asks, and hands
/// the interface the textures to show. A picture keeps its texture while a camera still draws into it or the interface
/// still shows it (an ad card can outlive the level it pictures); once neither does (its level was unloaded; every
/// race builds a new one) the texture is released, so races that follow each other do not pile textures up.
/// </summary>
internal sealed class PicturePass : IDisposable
{
    private readonly Dictionary<EngineRenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EngineRenderTexture> live = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EngineRenderTexture> shown = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineRenderTexture> gone = new();

    /// <summary>Textures held on the GPU now.</summary>
    public int Count => targets.Count;

    public void Render(Runtime runtime, WorldPass world, List<Action<Runtime>> overlays)
    {
        live.Clear();
        foreach (Camera camera in runtime.Registry<Camera>())
        {
            EngineRenderTexture? picture = camera.TargetTexture;
            if (picture is null)
            {
                continue;
            }

            live.Add(picture);

            // A picture drawn before whose texture was released (its camera was off for a while) is drawn again.
            if (!picture.RenderRequested && !(picture.RenderCount > 0 && !targets.ContainsKey(picture)))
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
            world.Draw(runtime, camera, overlays, picture.Height);
            EndTextureMode();
            picture.MarkRendered();
        }

        ReleaseUnused();
    }

    private void ReleaseUnused()
    {
        // What the interface showed last frame counts as in use; it asks again every frame it still shows it.
        live.UnionWith(shown);
        shown.Clear();
        if (targets.Count <= live.Count)
        {
            return;
        }

        foreach (EngineRenderTexture picture in targets.Keys)
        {
            if (!live.Contains(picture))
            {
                gone.Add(picture);
            }
        }

        foreach (EngineRenderTexture picture in gone)
        {
            UnloadRenderTexture(targets[picture]);
            targets.Remove(picture);
        }

        gone.Clear();
    }

    /// <summary>The texture of a picture drawn at least once.</summary>
    public bool TryGet(EngineRenderTexture picture, out Texture2D texture)
    {
        if (picture.RenderCount > 0 && targets.TryGetValue(picture, out RenderTexture2D target))
        {
            shown.Add(picture);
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
