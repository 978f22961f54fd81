using System.Numerics;
using System.Runtime.InteropServices;
using Brickway.Desktop.Rendering.World;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Color = Brickway.Engine.Rendering.Color;

namespace Brickway.Desktop.Rendering;

/// <summary>
/// While the camera stands still and the interface is laid over from its cache (the lobby, a menu over a race's
/// start), the window's last picture is kept and only the rectangle where something moved is painted again: each
/// frame every shown mesh is compared with how it was drawn the frame before, and the screen rectangle their old
/// and new places cover (and the pointer marker's) is cleared and drawn again under the scissor, the world and the
/// interface in it, no mesh wholly outside it drawn at all.
/// <para>
/// This counts on the window keeping its back buffer's pixels through a swap, which OpenGL leaves to the driver (a
/// software renderer copies the buffer out and keeps it; a graphics card may hand over another). So it is checked
/// every kept frame: the corner pixel of each kept frame carries a frame count in its colour's two lowest bits (a
/// difference no eye sees), and a frame that finds another count there is drawn whole. A window that does not keep
/// its pixels three times running has every frame drawn whole from then on, as before.
/// </para>
/// </summary>
internal sealed class KeptFrame
{
    /// <summary>Frames the camera must stand still before the picture is kept (a camera coming to rest often stops for one).</summary>
    private const int StillFramesBeforeKeeping = 3;

    /// <summary>A change covering more than this share of the window has it all drawn again, scissor off.</summary>
    private const float MostOfTheWindow = 0.6f;

    /// <summary>Kept frames found not kept, one after another, before the window is taken not to keep its pixels.</summary>
    private const int MissesBeforeGivingUp = 3;

    private readonly Dictionary<MeshRenderer, Entry> entries = new();
    private readonly List<MeshRenderer> gone = new();

    // The meshes shown where they were drawn last though they have drifted a little since.
    private readonly List<MeshRenderer> drifting = new();
    private readonly Log log;
    private ViewKey lastView;
    private int stillFrames;
    private int misses;
    private bool givenUp;

    // Whether the window holds a whole kept frame, its corner stamped with this count over that colour.
    private bool windowHoldsFrame;
    private int stamp;
    private Raylib_cs.Color cornerColour;
    private PixelRect lastMarker;

    public KeptFrame(Log log) => this.log = log;

    /// <summary>Off: every frame is drawn whole.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pixels this frame paints again, or null while the frame is drawn whole (not kept).</summary>
    public PixelRect? Painting { get; private set; }

    /// <summary>Where the window's pixels are for the camera of this frame; set while <see cref="Painting"/> is.</summary>
    public ScreenArea Area { get; private set; }

    /// <summary>How much of the window the last frame painted: 1 when drawn whole, 0 when nothing moved.</summary>
    public float LastPaintedShare { get; private set; } = 1f;

    /// <summary>
    /// Decides this frame: null to draw it whole as before; otherwise the rectangle to clear and draw again (empty:
    /// nothing moved), the rest of the window being the last frame's.
    /// </summary>
    /// <param name="interfaceChange">
    /// Where the interface, laid over from its cache, changed since the frame before (window pixels, OpenGL's way up;
    /// empty when it did not); null when it is drawn straight.
    /// </param>
    /// <param name="marker">Where the pointer marker is drawn this frame (window pixels, OpenGL's way up).</param>
    /// <param name="overlays">Something else draws over the frame (a debug view): drawn whole.</param>
    public PixelRect? Plan(Runtime runtime, Camera? camera, WorldPass world, PixelRect? interfaceChange, PixelRect marker, bool overlays, int width, int height)
    {
        Painting = null;
        if (camera is null || givenUp || !Enabled)
        {
            return Whole();
        }

        Matrix4x4 view = camera.ViewMatrix;
        Matrix4x4 projection = SceneMatrices.Projection(camera);
        ViewKey key = ViewKey.Of(runtime, camera, view, projection, width, height);
        bool still = key.Equals(lastView);
        lastView = key;
        if (!still || overlays || camera.TargetTexture is not null || TrailsShown(runtime))
        {
            stillFrames = 0;
            return Whole();
        }

        if (++stillFrames < StillFramesBeforeKeeping)
        {
            return Whole();
        }

        Area = new ScreenArea(view, projection, width, height);
        bool whole = !windowHoldsFrame || entries.Count == 0 || interfaceChange is null || !StampStillThere();
        PixelRect changed = Compare(runtime, world, Area).Union(interfaceChange ?? PixelRect.Empty);
        if (marker != lastMarker)
        {
            changed = changed.Union(marker).Union(lastMarker);
        }

        lastMarker = marker;
        if (whole || changed.Area > MostOfTheWindow * width * height)
        {
            // Drawn whole anyway: what drifts is drawn where it is now, and its drift counts from here.
            changed = Area.Whole;
            foreach (MeshRenderer r in drifting)
            {
                ref Entry entry = ref CollectionsMarshal.GetValueRefOrNullRef(entries, r);
                entry.Look = Look.Of(r);
                entry.Screen = world.ScreenOf(r, entry.Look.World, Area);
            }
        }

        drifting.Clear();

        Painting = changed;
        LastPaintedShare = changed.Area / (float)(width * height);
        return changed;
    }

    /// <summary>Where the kept picture shows a mesh: where it was last drawn, which may lag a slow drift (<see cref="MeshRenderer.RedrawDistance"/>).</summary>
    public Matrix4x4 DrawnAt(MeshRenderer r) =>
        entries.TryGetValue(r, out Entry entry) ? entry.Look.World : r.Node.LocalToWorld;

    /// <summary>After a kept frame is drawn, before the swap: the corner pixel takes the frame's count.</summary>
    public void Finish()
    {
        if (Painting is not { } painted)
        {
            return;
        }

        if (!windowHoldsFrame || painted.Overlaps(new PixelRect(0, 0, 1, 1)))
        {
            if (!GraphicsDriver.ReadPixel(0, 0, out cornerColour))
            {
                GiveUp("its pixels cannot be read back");
                return;
            }
        }

        stamp = (stamp + 1) & 63;
        GraphicsDriver.WritePixel(0, 0, Stamped(cornerColour, stamp));
        windowHoldsFrame = true;
    }

    /// <summary>Compares every shown mesh with how it was drawn last; the pixels their old and new places cover.</summary>
    private PixelRect Compare(Runtime runtime, WorldPass world, ScreenArea area)
    {
        PixelRect changed = PixelRect.Empty;
        int seen = 0;
        foreach (MeshRenderer r in runtime.Registry<MeshRenderer>())
        {
            if (!r.Shown || !r.Node.ActiveInHierarchy)
            {
                continue;
            }

            seen++;
            var look = Look.Of(r);
            ref Entry entry = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, r, out bool known);
            entry.Seen = stillFrames;
            if (known)
            {
                if (look.Equals(entry.Look))
                {
                    continue;
                }

                if (look.WithinDrift(entry.Look, r.RedrawDistance))
                {
                    drifting.Add(r);
                    continue;
                }

                changed = changed.Union(entry.Screen);
            }

            entry.Look = look;
            entry.Screen = world.ScreenOf(r, look.World, area);
            changed = changed.Union(entry.Screen);
        }

        // Every entry was seen unless some renderer went: only then are they looked through.
        if (entries.Count == seen)
        {
            return changed;
        }

        foreach ((MeshRenderer r, Entry entry) in entries)
        {
            if (entry.Seen != stillFrames)
            {
                gone.Add(r);
                changed = changed.Union(entry.Screen);
            }
        }

        foreach (MeshRenderer r in gone)
        {
            entries.Remove(r);
        }

        gone.Clear();
        return changed;
    }

    /// <summary>Whether the window still shows the last kept frame: its corner carries that frame's count.</summary>
    private bool StampStillThere()
    {
        if (!windowHoldsFrame)
        {
            return false;
        }

        if (GraphicsDriver.ReadPixel(0, 0, out Raylib_cs.Color corner) && corner.Equals(Stamped(cornerColour, stamp)))
        {
            misses = 0;
            return true;
        }

        if (++misses >= MissesBeforeGivingUp)
        {
            GiveUp("its back buffer is not kept through a swap");
        }

        return false;
    }

    /// <summary>The frame is drawn another way (into a target of its own): the window's pixels are not the kept ones.</summary>
    public void Forget()
    {
        Painting = null;
        stillFrames = 0;
        Whole();
    }

    private void GiveUp(string why)
    {
        givenUp = true;
        log.Info($"Every frame is drawn whole: the window cannot keep the last one ({why}).");
    }

    private PixelRect? Whole()
    {
        windowHoldsFrame = false;
        entries.Clear();
        LastPaintedShare = 1f;
        return null;
    }

    /// <summary>The colour with its red, green and blue's two lowest bits holding the count's six.</summary>
    private static Raylib_cs.Color Stamped(Raylib_cs.Color c, int count) => new(
        (byte)((c.R & ~3) | (count & 3)),
        (byte)((c.G & ~3) | ((count >> 2) & 3)),
        (byte)((c.B & ~3) | ((count >> 4) & 3)),
        c.A);

    private static bool TrailsShown(Runtime runtime)
    {
        foreach (TrailRenderer trail in runtime.Registry<TrailRenderer>())
        {
            if (trail.Shown && trail.Node.ActiveInHierarchy && trail.PointCount >= 2)
            {
                return true;
            }
        }

        return false;
    }

    private struct Entry
    {
        public Look Look;
        public PixelRect Screen;
        public int Seen;
    }

    /// <summary>Everything of a mesh renderer that shows in the picture.</summary>
    private readonly record struct Look(Matrix4x4 World, Color Colour, bool Unlit, MeshKind Kind, Engine.Rendering.Mesh? Custom, int Version, bool Transparent, bool Shadow)
    {
        public static Look Of(MeshRenderer r) => new(
            r.Node.LocalToWorld, r.Material.Color, r.Material.Unlit, r.Kind, r.CustomMesh, r.CustomMesh?.Version ?? 0, r.Transparent, r.CastsBlobShadow);

        /// <summary>The same but for a slide shorter than <paramref name="distance"/>.</summary>
        public bool WithinDrift(Look drawn, float distance)
        {
            if (distance <= 0f || this with { World = drawn.World } != drawn)
            {
                return false;
            }

            Matrix4x4 a = World;
            Matrix4x4 b = drawn.World;
            a.Translation = Vector3.Zero;
            b.Translation = Vector3.Zero;
            return a == b && Vector3.DistanceSquared(World.Translation, drawn.World.Translation) < distance * distance;
        }
    }

    /// <summary>What the whole picture depends on: the camera, the light and fog, the window's size.</summary>
    private readonly record struct ViewKey(Matrix4x4 View, Matrix4x4 Projection, Color Background, bool Fog, Matrix4x4 Light, Color LightColour, float Intensity, Color Ambient, Color FogColour, float FogStart, float FogEnd, int Width, int Height)
    {
        public static ViewKey Of(Runtime runtime, Camera camera, Matrix4x4 view, Matrix4x4 projection, int width, int height)
        {
            ComponentSet<Light> lights = runtime.Registry<Light>();
            Light? light = lights.Count > 0 ? lights[0] : null;
            return new ViewKey(
                view, projection, camera.Background, camera.Fog,
                light?.Node.LocalToWorld ?? default, light?.Color ?? default, light?.Intensity ?? 0f, light?.Ambient ?? default,
                light?.FogColor ?? default, light?.FogStart ?? 0f, light?.FogEnd ?? 0f, width, height);
        }
    }
}
