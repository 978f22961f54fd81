using System.Diagnostics;
using Brickway.Desktop.Debug;
using Brickway.Desktop.Rendering.Interface;
using Brickway.Desktop.Rendering.World;
using Brickway.Desktop.Text;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Brickway.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Brickway.Desktop.Rendering;

/// <summary>
/// Draws a frame of any engine scene: the main camera's view of the mesh renderers (at the game's render resolution,
/// scaled up to the window when that is lower), the interface canvases at full window resolution, the screen
/// overlays others add, and the pointer marker on top. Knows engine types only.
/// </summary>
public sealed class DesktopRenderer : IFrameRenderer, IDisposable
{
    private readonly List<Action<Runtime>> worldOverlays = new();
    private readonly List<Action<Runtime>> screenOverlays = new();
    private readonly FontAtlas font;
    private readonly WorldPass world;
    private readonly InterfacePass ui;
    private readonly PointerMarker marker = new();
    private readonly KeptFrame kept;
    private readonly PicturePass pictures = new();
    private readonly Log log;
    private RenderTexture2D sceneTarget;
    private bool hasSceneTarget;
    private string? capturePath;

    private readonly SpriteTextures sprites = new();
    private readonly EdgeSmoothing? smoothing;

    /// <param name="fontPath">The interface font (.ttf); when missing, raylib's built-in font is used and a warning logged.</param>
    /// <param name="fallbackFontPath">The wide-coverage font for the letters the first one lacks.</param>
    /// <param name="smoothEdges">The scene goes through <see cref="EdgeSmoothing"/> on the high graphics setting (off where it costs too much: software renderers).</param>
    public DesktopRenderer(string? fontPath, string? fallbackFontPath, Log log, bool smoothEdges = true)
        : this(FontAtlas.Prepare(fontPath, fallbackFontPath), log, smoothEdges)
    {
    }

    /// <param name="preparedFonts">The fonts, rasterised already or under way (<see cref="FontAtlas.Prepare"/>).</param>
    internal DesktopRenderer(Task<PreparedFonts> preparedFonts, Log log, bool smoothEdges)
    {
        this.log = log;
        kept = new KeptFrame(log);
        smoothing = smoothEdges ? new EdgeSmoothing() : null;
        font = new FontAtlas(preparedFonts, log);
        world = new WorldPass();
        ui = new InterfacePass(font, pictures, sprites);
    }

    /// <summary>How the fonts measure text; the host hands it to the runtime so layout matches what is drawn.</summary>
    public Engine.UI.IFontMetrics FontMetrics => font;

    /// <summary>Where the last capture went, once one was written.</summary>
    public string? LastCapture { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Where the frames' time goes; the host adds the update and ends each frame.</summary>
    public FrameSplit Split { get; } = new();

    /// <summary>Stopwatch ticks the last <see cref="Draw"/> took, swap included.</summary>
    public long LastDrawTicks { get; private set; }

    /// <summary>Whether the last frame's interface, unchanged since the frame before, came from its cache.</summary>
    internal bool InterfaceFromCache => ui.LastFromCache;

    /// <summary>
    /// Whether the window's picture is kept while the camera stands still, only what moved painted again (on by
    /// default; off, every frame is drawn whole).
    /// </summary>
    internal bool KeepFrames
    {
        get => kept.Enabled;
        set => kept.Enabled = value;
    }

    /// <summary>How much of the window the last frame painted: 1 when drawn whole.</summary>
    internal float LastPaintedShare => kept.LastPaintedShare;

    /// <summary>Mesh draws and triangles of the last frame's world passes.</summary>
    public int LastDrawCalls => world.DrawCalls;

    public int LastTriangles => world.Triangles;

    /// <summary>Prints the frame split at the top of the window (the F3 view).</summary>
    public bool ShowFrameSplit { get; set; }

    /// <summary>Draws in world coordinates inside the 3-D pass, after the opaque meshes (debug views).</summary>
    public void AddWorldOverlay(Action<Runtime> overlay) => worldOverlays.Add(overlay);

    public void RemoveWorldOverlay(Action<Runtime> overlay) => worldOverlays.Remove(overlay);

    /// <summary>Draws in window pixels after the interface, under the pointer marker.</summary>
    public void AddScreenOverlay(Action<Runtime> overlay) => screenOverlays.Add(overlay);

    public void RemoveScreenOverlay(Action<Runtime> overlay) => screenOverlays.Remove(overlay);

    /// <summary>Writes the next drawn frame, complete with interface and pointer marker, to a PNG file.</summary>
    public void CaptureNextFrame(string path) => capturePath = path;

    public void Draw(Runtime runtime)
    {
        Display display = runtime.Display;
        Camera? camera = Camera.Main(runtime);
        EngineColor background = camera?.Background ?? new EngineColor(0.08f, 0.09f, 0.12f);
        RayColor clear = background.ToRay();
        clear.A = 255;

        long start = Stopwatch.GetTimestamp();
        BeginDrawing();
        world.BeginFrame();
        pictures.Render(runtime, world, worldOverlays);
        int width = GetScreenWidth();
        int height = GetScreenHeight();
        bool scaled = display.RenderWidth < width || display.RenderHeight < height;
        Rectangle? interfaceChange = ui.Prepare(runtime);
        PixelRect? painting = null;
        if (ui.CoversWindow)
        {
            // Nothing under the interface would show (a full-screen ad): the world is not drawn, nor cleared.
            kept.Forget();
        }
        else if (camera is not null && (scaled || smoothing is not null))
        {
            kept.Forget();
            DrawScene(runtime, camera, clear, width, height, scaled);
        }
        else
        {
            bool overlaid = worldOverlays.Count > 0 || screenOverlays.Count > 0 || ShowFrameSplit;
            PixelRect? interfaceChanged = interfaceChange is { } c ? PixelRect.FromTopDown(c, height) : null;
            painting = kept.Plan(runtime, camera, world, interfaceChanged, marker.Area(runtime, height), overlaid, width, height);
            if (painting is { } part && part != new PixelRect(0, 0, width, height))
            {
                // Only where something moved: the rest of the window is the last frame's.
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(part.X, part.Y, part.Width, part.Height);
            }

            if (painting is not { IsEmpty: true })
            {
                GraphicsDriver.ClearAll(clear);
                if (camera is not null)
                {
                    world.Draw(runtime, camera, worldOverlays, height, painting is null ? null : kept);
                }
            }
        }

        Rlgl.DrawRenderBatchActive();
        long worldDone = Stopwatch.GetTimestamp();
        if (painting is not { IsEmpty: true })
        {
            ui.Draw(painting?.TopDown(height));
        }

        foreach (Action<Runtime> overlay in screenOverlays)
        {
            overlay(runtime);
        }

        if (ShowFrameSplit)
        {
            DrawFrameSplit();
        }

        Rlgl.DrawRenderBatchActive();
        marker.Draw(runtime);
        Rlgl.DrawRenderBatchActive();
        if (painting is not null)
        {
            Rlgl.DisableScissorTest();
            kept.Finish();
        }

        if (capturePath is not null)
        {
            Capture(capturePath);
            capturePath = null;
        }

        long interfaceDone = Stopwatch.GetTimestamp();
        EndDrawing();
        long end = Stopwatch.GetTimestamp();
        Split.Add(FrameSplit.Phase.World, worldDone - start);
        Split.Add(FrameSplit.Phase.Interface, interfaceDone - worldDone);
        Split.Add(FrameSplit.Phase.Swap, end - interfaceDone);
        LastDrawTicks = end - start;
        FramesDrawn++;
    }

    private void DrawFrameSplit()
    {
        string text = Split.Describe();
        float size = 16f;
        System.Numerics.Vector2 extent = MeasureTextEx(font.Primary, text, size, 0f);
        DrawRectangle(0, 0, (int)extent.X + 16, (int)extent.Y + 8, new RayColor(0, 0, 0, 170));
        DrawTextEx(font.Primary, text, new System.Numerics.Vector2(8, 4), size, 0f, RayColor.White);
    }

    /// <summary>What the window holds on the GPU, for the log: custom meshes, pictures, sprite sheets.</summary>
    public string ResourceReport() => $"{world.CustomMeshes} custom meshes, {pictures.Count} pictures, {sprites.Count} sprite sheets";

    public void Dispose()
    {
        if (hasSceneTarget)
        {
            UnloadRenderTexture(sceneTarget);
            hasSceneTarget = false;
        }

        ui.Dispose();
        smoothing?.Dispose();
        sprites.Dispose();
        pictures.Dispose();
        world.Dispose();
        font.Dispose();
    }

    /// <summary>
    /// The scene into a target of its own, then to the window: at the window's size through the edge smoothing (the
    /// high graphics setting), or at the game's lower render size stretched with bilinear filtering (the low one).
    /// </summary>
    private void DrawScene(Runtime runtime, Camera camera, RayColor clear, int width, int height, bool scaled)
    {
        int w = scaled ? Math.Max(1, runtime.Display.RenderWidth) : width;
        int h = scaled ? Math.Max(1, runtime.Display.RenderHeight) : height;
        if (!hasSceneTarget || sceneTarget.Texture.Width != w || sceneTarget.Texture.Height != h)
        {
            if (hasSceneTarget)
            {
                UnloadRenderTexture(sceneTarget);
            }

            sceneTarget = LoadRenderTexture(w, h);
            SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
            hasSceneTarget = true;
        }

        BeginTextureMode(sceneTarget);
        ClearBackground(clear);
        world.Draw(runtime, camera, worldOverlays, h);
        EndTextureMode();

        ClearBackground(clear);
        if (!scaled && smoothing is not null)
        {
            smoothing.Draw(sceneTarget.Texture, width, height);
            return;
        }

        // Render textures come out upside down; a negative source height turns them back.
        DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, RayColor.White);
    }

    private void Capture(string path)
    {
        Image image = LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (ExportImage(image, path))
            {
                LastCapture = path;
                log.Info($"Screenshot written to '{path}' ({image.Width}x{image.Height}).");
            }
            else
            {
                log.Error($"The screenshot could not be written to '{path}'.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The screenshot could not be written to '{path}': {ex.Message}");
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
