/*
 * Checks when the renderer lays the interface over from its cache and when it draws it straight,
 * and that both give the same picture. Each test builds a scene, opens the host, then alternates
 * changes with frames: InterfaceFromCache tells which way the last frame took, and MaxDifference
 * compares the pictures saved by Frame. What a frame is expected to do depends on whether the
 * interface changed in the frames before it, so adding, removing or reordering a Step or a Frame
 * changes the results. The first test covers a single canvas, the second several canvases of which
 * one keeps moving.
 */
using System.Numerics;
using Brickway.Desktop.Rendering;
using Brickway.Engine.Hosting;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.SceneLoading;
using Brickway.Engine.UI;
using static Brickway.Desktop.Tests.WindowPictures;

namespace Brickway.Desktop.Tests;

/// <summary>The interface kept while it stands still, in the real window on a virtual screen.</summary>
[Collection(WindowLibrary.Name)]
public sealed class InterfaceCacheTests
{
    [SkippableFact]
    public void An_interface_that_stands_still_is_laid_over_as_drawn_and_a_change_shows_at_once()
    {
        using VirtualScreen screen = VirtualScreen.Start("800x1000");
        string folder = Directory.CreateTempSubdirectory("brickway-cache-").FullName;
        try
        {
            var runtime = new Runtime();
            runtime.Scenes.Register(new SceneDefinition("Main", _ => { }));
            Scene scene = runtime.Scenes.LoadScene(0);
            // The strong background colour shows through the see-through panels, so a cache that
            // blended them wrongly would give other colours than drawing them straight.
            scene.CreateNode("Camera").AddComponent<Camera>().Background = new Color(0.9f, 0.4f, 0.2f);
            SceneNode canvas = scene.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();

            // See-through panels with soft shadows, one over the other, and outlined text: what the cache's
            // blending has to give back as drawing them over the scene does.
            UIImage back = UIElements.Image(canvas, "Back", new Color(0.1f, 0.2f, 0.6f, 0.55f), ImageShape.RoundedRectangle);
            back.ShadowColor = new Color(0f, 0f, 0f, 0.4f);
            back.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(800f, 500f));
            UIImage front = UIElements.Image(canvas, "Front", new Color(1f, 1f, 1f, 0.35f), ImageShape.Circle);
            front.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.4f, 0.7f), Vector2.Zero, new Vector2(300f, 300f));
            UIText label = UIElements.Text(canvas, "Label", "Ready", 120f, Color.White);
            label.Outline = new Color(0f, 0f, 0f, 0.8f);
            label.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(900f, 200f));

            using var host = new DesktopHost(runtime, new DesktopHostOptions { Width = 540, Height = 960 });
            host.Open();
            DesktopRenderer renderer = host.Renderer!;

            // The first frame has nothing kept to lay over, so it is drawn straight and serves as
            // the reference for the cached one.
            string drawn = Frame(runtime, renderer, folder, "drawn");
            Assert.False(renderer.InterfaceFromCache);
            // One more unchanged frame passes before the picture is taken, so that the interface
            // has stood still by then.
            runtime.Step(1f / 60f);
            string kept = Frame(runtime, renderer, folder, "kept");
            Assert.True(renderer.InterfaceFromCache);
            // Two levels leave room for rounding in the blending; the checks for a visible change
            // ask for more than 100, so the two outcomes can't be confused.
            Assert.True(MaxDifference(drawn, kept) <= 2, $"laid over from the cache, the interface differs by {MaxDifference(drawn, kept)} levels");

            // A change after standing still goes into the cache at once; one the next frame again is drawn straight.
            label.Text = "Go!";
            string changed = Frame(runtime, renderer, folder, "changed");
            Assert.True(renderer.InterfaceFromCache);
            Assert.True(MaxDifference(kept, changed) > 100, "the new text did not show");
            // This is the second change in two frames running, so the interface no longer counts
            // as standing still and the cache is left out.
            label.Text = "Go!!";
            string changedAgain = Frame(runtime, renderer, folder, "changed-again");
            Assert.False(renderer.InterfaceFromCache);
            Assert.True(MaxDifference(changed, changedAgain) > 100, "the second change did not show");
            // As after the first picture, an unchanged frame comes between the straight drawing
            // and the cached one it is compared with.
            runtime.Step(1f / 60f);
            string keptAgain = Frame(runtime, renderer, folder, "kept-again");
            Assert.True(renderer.InterfaceFromCache);
            Assert.True(MaxDifference(changedAgain, keptAgain) <= 2);
        }
        finally
        {
            // Runs when an assertion fails too; the host, declared inside the try block, is
            // already disposed by then.
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void Canvases_that_stand_still_are_laid_over_from_the_cache_around_one_that_moves_every_frame()
    {
        using VirtualScreen screen = VirtualScreen.Start("800x1000");
        string folder = Directory.CreateTempSubdirectory("brickway-cache-").FullName;
        try
        {
            var runtime = new Runtime();
            runtime.Scenes.Register(new SceneDefinition("Main", _ => { }));
            Scene scene = runtime.Scenes.LoadScene(0);
            scene.CreateNode("Camera").AddComponent<Camera>().Background = new Color(0.9f, 0.4f, 0.2f);

            // A name that moves every frame between two canvases that stand still, all three overlapping: laid over
            // in the wrong order, the overlaps would show it.
            SceneNode under = Panel(scene, "Under", 0, new Color(0.1f, 0.2f, 0.6f, 0.7f), new Vector2(0.5f, 0.5f));
            SceneNode middle = scene.CreateNode("Middle");
            // Sort order 5 puts the name between the panels at 0 and 10, so what is kept can't be
            // one single layer: part of it lies below the name and part above.
            middle.AddComponent<Canvas>().SortOrder = 5;
            UIText name = UIElements.Text(middle, "Name", "Player", 140f, Color.White);
            name.Outline = new Color(0f, 0f, 0f, 0.8f);
            RectTransform place = name.Node.GetComponent<RectTransform>()!;
            place.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 200f));
            Panel(scene, "Over", 10, new Color(1f, 1f, 1f, 0.4f), new Vector2(0.5f, 0.55f));

            using var host = new DesktopHost(runtime, new DesktopHostOptions { Width = 540, Height = 960 });
            host.Open();
            DesktopRenderer renderer = host.Renderer!;

            // Taken with the name at offset zero; the later picture must have it at the same
            // offset to be comparable.
            string straight = Frame(runtime, renderer, folder, "straight");
            Assert.False(renderer.InterfaceFromCache);
            for (int i = 1; i <= 4; i++)
            {
                // The offsets run 40, 0, 40, 0, so the name is somewhere else in each frame while
                // the two panels stay put.
                place.AnchoredPosition = new Vector2(0f, i % 2 == 0 ? 0f : 40f);
                runtime.Step(1f / 60f);
            }

            // Back where it was drawn straight, moving still: the picture is the one drawn straight.
            place.AnchoredPosition = new Vector2(0f, 40f);
            // The loop ends at offset 0, so this step at 40 makes the return to 0 a real move: the
            // picture is taken in a frame where the name has just moved, yet at the place it had
            // in the straight one.
            runtime.Step(1f / 60f);
            place.AnchoredPosition = Vector2.Zero;
            string around = Frame(runtime, renderer, folder, "around");
            Assert.True(renderer.InterfaceFromCache);
            Assert.True(MaxDifference(straight, around) <= 2, $"laid over around the moving name, the interface differs by {MaxDifference(straight, around)} levels");

            // And where it moves to shows.
            place.AnchoredPosition = new Vector2(0f, 40f);
            string moved = Frame(runtime, renderer, folder, "moved");
            Assert.True(renderer.InterfaceFromCache);
            Assert.True(MaxDifference(around, moved) > 100, "the name's move did not show");

            // A panel opening among the kept canvases draws more than they did: drawn straight in its first frame
            // (its fill would add a read-back to that frame), kept from the next on.
            UIImage opened = UIElements.Image(under, "Opened", new Color(0.2f, 0.8f, 0.3f, 0.9f), ImageShape.RoundedRectangle);
            opened.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(600f, 200f));
            place.AnchoredPosition = Vector2.Zero;
            string opening = Frame(runtime, renderer, folder, "opening");
            Assert.False(renderer.InterfaceFromCache);
            Assert.True(MaxDifference(moved, opening) > 100, "the opened panel did not show");
            // Away and back once more: the name keeps moving, and it ends at offset 0 as in the
            // opening picture, so only the way of drawing differs between the two.
            place.AnchoredPosition = new Vector2(0f, 40f);
            runtime.Step(1f / 60f);
            place.AnchoredPosition = Vector2.Zero;
            string openedKept = Frame(runtime, renderer, folder, "opened-kept");
            Assert.True(renderer.InterfaceFromCache);
            Assert.True(MaxDifference(opening, openedKept) <= 2, $"kept after opening, the interface differs by {MaxDifference(opening, openedKept)} levels");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Gives each panel a canvas of its own, since the sort order is set per canvas, and returns
    /// that canvas rather than the image so that a test can add more to it later.
    /// </summary>
    private static SceneNode Panel(Scene scene, string name, int sortOrder, Color colour, Vector2 anchor)
    {
        SceneNode canvas = scene.CreateNode(name);
        canvas.AddComponent<Canvas>().SortOrder = sortOrder;
        UIImage panel = UIElements.Image(canvas, name + "Panel", colour, ImageShape.RoundedRectangle);
        panel.Node.GetComponent<RectTransform>()!.Place(anchor, Vector2.Zero, new Vector2(700f, 300f));
        return canvas;
    }
}
