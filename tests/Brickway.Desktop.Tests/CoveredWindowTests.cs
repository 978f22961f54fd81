using System.Numerics;
using Brickway.Desktop.Rendering;
using Brickway.Engine.Hosting;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.SceneLoading;
using Brickway.Engine.UI;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Tests;

/// <summary>The world under an interface that covers the whole window, in the real window on a virtual screen.</summary>
[Collection(WindowLibrary.Name)]
public sealed class CoveredWindowTests
{
    /// <summary>
    /// The panel's look and whether it hides the world whole: only an opaque, square-cornered panel reaching every
    /// edge does; a see-through one, a rounded one, one a pixel short of an edge or one turned leaves it showing.
    /// </summary>
    public static TheoryData<string, bool> Panels => new()
    {
        { "opaque", true },
        { "gradient", true },
        { "see-through", false },
        { "rounded", false },
        { "short", false },
        { "turned", false },
    };

    [SkippableTheory]
    [MemberData(nameof(Panels))]
    public void The_world_is_drawn_only_where_the_interface_leaves_it_showing(string look, bool hidesWorld)
    {
        using VirtualScreen screen = VirtualScreen.Start("800x1000");
        var runtime = new Runtime();
        runtime.Scenes.Register(new SceneDefinition("Main", _ => { }));
        Scene scene = runtime.Scenes.LoadScene(0);
        SceneNode eye = scene.CreateNode("Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.LocalPosition = new Vector3(0f, 3f, -8f);
        eye.AddComponent<Camera>();
        MeshRenderer cube = scene.CreateNode("Cube").AddComponent<MeshRenderer>();
        cube.Node.LocalScale = new Vector3(3f);
        cube.Material = new Material("Cube", new Color(0.9f, 0.1f, 0.1f));

        SceneNode canvas = scene.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var colour = new Color(0.2f, 0.6f, 0.3f, look == "see-through" ? 0.9f : 1f);
        UIImage panel = UIElements.Image(canvas, "Ad", colour, look == "rounded" ? ImageShape.RoundedRectangle : ImageShape.Rectangle);
        RectTransform place = panel.Node.GetComponent<RectTransform>()!;
        place.Stretch(look == "short" ? 1f : 0f);
        if (look == "gradient")
        {
            panel.Gradient = GradientDirection.Vertical;
            panel.GradientColor = new Color(0.9f, 0.6f, 0.1f);
        }

        if (look == "turned")
        {
            place.Rotation = 1f;
        }

        using var host = new DesktopHost(runtime, new DesktopHostOptions { Width = 540, Height = 960 });
        host.Open();
        DesktopRenderer renderer = host.Renderer!;
        string folder = Directory.CreateTempSubdirectory("brickway-covered-").FullName;
        try
        {
            string path = WindowPictures.Frame(runtime, renderer, folder, "frame");
            Assert.Equal(hidesWorld ? 0 : 1, renderer.LastDrawCalls);

            // Hidden or not, no pixel of the picture shows the cube's red through a panel drawn opaque.
            if (colour.A >= 1f && look != "turned")
            {
                Assert.False(ShowsRed(path), "the world showed through the panel");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static unsafe bool ShowsRed(string path)
    {
        Raylib_cs.Image image = LoadImage(path);
        try
        {
            ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            byte* p = (byte*)image.Data;
            for (long i = 0; i < (long)image.Width * image.Height * 4; i += 4)
            {
                if (p[i] > 200 && p[i + 1] < 80 && p[i + 2] < 80)
                {
                    return true;
                }
            }

            return false;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
