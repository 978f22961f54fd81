using System.Numerics;
using Brickway.Desktop.Rendering;
using Brickway.Engine.Hosting;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.SceneLoading;
using Brickway.Engine.UI;
using static Brickway.Desktop.Tests.WindowPictures;

namespace Brickway.Desktop.Tests;

/// <summary>The window's picture kept while the camera stands still, only what moved painted again: in the real window.</summary>
[Collection(WindowLibrary.Name)]
public sealed class KeptFrameTests
{
    [SkippableFact]
    public void Only_what_moved_is_painted_again_and_the_picture_is_the_one_drawn_whole()
    {
        using VirtualScreen screen = VirtualScreen.Start("800x1000");
        string folder = Directory.CreateTempSubdirectory("brickway-kept-").FullName;
        try
        {
            var runtime = new Runtime();
            runtime.Scenes.Register(new SceneDefinition("Main", _ => { }));
            Scene scene = runtime.Scenes.LoadScene(0);
            SceneNode eye = scene.CreateNode("Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.LocalPosition = new Vector3(0f, 9f, -12f);
            eye.LocalEulerAngles = new Vector3(35f, 0f, 0f);
            eye.AddComponent<Camera>();
            scene.CreateNode("Sun").AddComponent<Light>().Node.LocalEulerAngles = new Vector3(50f, 30f, 0f);

            Shape(scene, "Floor", MeshKind.Cube, new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), new Color(0.4f, 0.7f, 0.3f));
            SceneNode box = Shape(scene, "Box", MeshKind.Cube, new Vector3(-5f, 0.5f, 5f), Vector3.One, new Color(0.6f, 0.4f, 0.2f));
            SceneNode ball = Shape(scene, "Ball", MeshKind.Sphere, new Vector3(2f, 0.6f, 0f), new Vector3(1.2f), new Color(0.9f, 0.2f, 0.2f));
            ball.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
            SceneNode sea = Shape(scene, "Sea", MeshKind.Plane, new Vector3(0f, 0.02f, 6f), new Vector3(8f, 1f, 3f), new Color(0.2f, 0.4f, 0.9f));
            sea.GetComponent<MeshRenderer>()!.RedrawDistance = 0.3f;

            // A see-through panel and outlined text laid over from the interface's cache.
            SceneNode canvas = scene.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            UIImage panel = UIElements.Image(canvas, "Panel", new Color(0f, 0f, 0.2f, 0.4f), ImageShape.RoundedRectangle);
            panel.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.85f), Vector2.Zero, new Vector2(900f, 300f));
            UIText label = UIElements.Text(canvas, "Label", "Still", 110f, Color.White);
            label.Outline = new Color(0f, 0f, 0f, 0.7f);
            label.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.85f), Vector2.Zero, new Vector2(900f, 200f));

            using var host = new DesktopHost(runtime, new DesktopHostOptions { Width = 540, Height = 960, FontPath = GameFont });
            host.Open();
            DesktopRenderer renderer = host.Renderer!;
            for (int i = 0; i < 6; i++)
            {
                runtime.Step(1f / 60f);
            }

            // Nothing moves: nothing is painted.
            Assert.Equal(0f, renderer.LastPaintedShare);
            string before = Frame(runtime, renderer, folder, "before");

            // The ball rolls: its old and new places only; then the box goes: its place only.
            ball.LocalPosition = new Vector3(0.5f, 0.6f, -1f);
            string kept = Frame(runtime, renderer, folder, "kept");
            Assert.InRange(renderer.LastPaintedShare, 0.001f, 0.5f);
            Assert.True(MaxDifference(before, kept) > 100, "the ball's move did not show");
            box.SetActive(false);
            runtime.Step(1f / 60f);
            Assert.InRange(renderer.LastPaintedShare, 0.001f, 0.5f);

            // The sea slides less than it may: still not painted; then past it.
            sea.LocalPosition = new Vector3(0f, 0.2f, 6f);
            runtime.Step(1f / 60f);
            Assert.Equal(0f, renderer.LastPaintedShare);
            sea.LocalPosition = new Vector3(0f, 0.4f, 6f);
            runtime.Step(1f / 60f);
            Assert.True(renderer.LastPaintedShare > 0f, "a slide past the sea's distance was not painted");

            // The text changes once: only where it changed is painted.
            label.Text = "Still!";
            runtime.Step(1f / 60f);
            Assert.InRange(renderer.LastPaintedShare, 0.001f, 0.3f);

            // It changes again the next frame, so it is drawn straight and the frame whole; that frame shows the sea
            // where it is, though it slid less than its distance.
            sea.LocalPosition = new Vector3(0f, 0.6f, 6f);
            label.Text = "Still?";
            runtime.Step(1f / 60f);
            Assert.Equal(1f, renderer.LastPaintedShare);
            runtime.Step(1f / 60f);
            ball.LocalPosition = new Vector3(-1f, 0.6f, 1f);
            runtime.Step(1f / 60f);
            Assert.True(renderer.LastPaintedShare < 1f);

            // The text changes once more, after standing still: only where it changed is painted.
            label.Text = "Done";
            string keptAgain = Frame(runtime, renderer, folder, "kept-again");
            Assert.InRange(renderer.LastPaintedShare, 0.001f, 0.3f);

            // The same scene drawn whole: the same picture (the interface's cache and the corner's frame count differ
            // by a few levels at most), with no trace of the ball's or the box's old places.
            renderer.KeepFrames = false;
            string whole = Frame(runtime, renderer, folder, "whole");
            Assert.Equal(1f, renderer.LastPaintedShare);
            Assert.True(MaxDifference(keptAgain, whole) <= 3, $"kept, the picture differs from the one drawn whole by {MaxDifference(keptAgain, whole)} levels");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The game's own font, smoothed: the frame that fills the interface's cache shows the one drawn straight the
    /// frame before, which with it differ by the rounding of a level or two (the built-in font's unsmoothed letters,
    /// only drawn when the game's font is missing, can differ in whole pixels where their edges fall on a pixel's
    /// middle).
    /// </summary>
    private static readonly string GameFont = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "assets", "fonts", "Quicksand-Bold.ttf"));

    private static SceneNode Shape(Scene scene, string name, MeshKind kind, Vector3 at, Vector3 size, Color colour)
    {
        SceneNode node = scene.CreateNode(name);
        node.LocalPosition = at;
        node.LocalScale = size;
        MeshRenderer r = node.AddComponent<MeshRenderer>();
        r.Kind = kind;
        r.Material = new Material(name, colour);
        return node;
    }
}
