using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayMesh = Raylib_cs.Mesh;

namespace Brickway.Desktop.Rendering.World;

/// <summary>
/// The 3-D part of a frame: opaque meshes, blob shadows, world overlays, transparent meshes back to front, trails.
/// Matrices come from the engine camera; see <see cref="SceneMatrices"/> for why nothing is mirrored.
/// </summary>
internal sealed unsafe class WorldPass : IDisposable
{
    /// <summary>Alpha at the middle of a blob shadow.</summary>
    private const float ShadowStrength = 0.38f;

    /// <summary>rlgl's names for the faces culled: raylib's own meshes appear clockwise through our projection.</summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Comparison<TransparentItem> FarthestFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);

    private readonly LitShader shader = new();
    private readonly LitShader instancedShader = new(instanced: true);
    private readonly InstanceBatches batches = new();
    private readonly MeshLibrary meshes = new();
    private readonly delegate* unmanaged<void> flush = GraphicsDriver.Flush();

    /// <summary>Custom meshes held on the GPU now.</summary>
    public int CustomMeshes => meshes.CustomCount;
    private readonly RayMesh shadowDisc = MeshBuilder.SoftDisc(ShadowStrength);
    private readonly List<TransparentItem> transparent = new();
    private readonly List<MeshRenderer> shadowCasters = new();
    private readonly List<MeshRenderer> laterShapes = new();

    /// <summary>Dummy camera: BeginMode3D only saves and restores rlgl's matrices; ours replace its own.</summary>
    private readonly Camera3D rlCamera = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);

    private enum Culling
    {
        Generated,
        None,
    }

    /// <summary>Mesh draws since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn since <see cref="BeginFrame"/>.</summary>
    public int Triangles { get; private set; }

    /// <summary>Starts the frame's counts.</summary>
    public void BeginFrame()
    {
        DrawCalls = 0;
        Triangles = 0;
    }

    private ViewFrustum frustum;

    private RoundDetail roundDetail;

    /// <summary>This frame's kept picture, whose meshes are drawn where it shows them, or null.</summary>
    private KeptFrame? keptPicture;

    /// <summary>The part of the target drawn this frame (nothing wholly outside it is drawn), or null for all of it.</summary>
    private PixelRect? clip;

    private ScreenArea screen;

    /// <param name="targetHeight">Height in pixels of what is drawn into: the window or a picture's texture.</param>
    /// <param name="kept">The window's kept picture this draw paints part of (<see cref="KeptFrame.Painting"/>), or null.</param>
    public void Draw(Runtime runtime, Camera camera, List<Action<Runtime>> worldOverlays, int targetHeight, KeptFrame? kept = null)
    {
        Matrix4x4 view = camera.ViewMatrix;
        Matrix4x4 projection = SceneMatrices.Projection(camera);
        Vector3 eye = camera.Node.Position;
        frustum = ViewFrustum.From(view, projection);
        roundDetail = new RoundDetail(view, projection, targetHeight);
        keptPicture = kept;
        clip = kept?.Painting is { } part && part != kept.Area.Whole ? part : null;
        screen = kept?.Area ?? default;

        BeginMode3D(rlCamera);
        Rlgl.SetMatrixProjection(SceneMatrices.ToGl(projection));
        Rlgl.SetMatrixModelView(SceneMatrices.ToGl(view));
        ComponentSet<Light> lights = runtime.Registry<Light>();
        shader.SetScene(lights.Count > 0 ? lights[0] : null, eye, camera.Fog);
        instancedShader.SetScene(lights.Count > 0 ? lights[0] : null, eye, camera.Fog);
        batches.Clear();

        transparent.Clear();
        shadowCasters.Clear();
        laterShapes.Clear();
        Culling culling = Culling.Generated;
        SetCulling(culling);
        foreach (MeshRenderer r in runtime.Registry<MeshRenderer>())
        {
            if (!r.Shown || !r.Node.ActiveInHierarchy)
            {
                continue;
            }

            if (r.CastsBlobShadow)
            {
                shadowCasters.Add(r);
            }

            if (r.Transparent)
            {
                transparent.Add(new TransparentItem(r, Vector3.DistanceSquared(eye, r.Node.Position)));
                continue;
            }

            // Custom opaque meshes wait for the cubes (below).
            if (r.Kind == MeshKind.Custom)
            {
                laterShapes.Add(r);
                continue;
            }

            DrawRenderer(r, ref culling, batched: true);
        }

        // The cubes first (the floors, steps and boxes: most of the picture) and handed over at once, so that a software
        // renderer paints them while the round shapes are still being sent; those are handed over in turn. The custom
        // meshes follow: what of them lies behind the floors (the water, a cliff's foot) then fails the depth test,
        // which a software renderer passes over faster than it paints.
        SetCulling(Culling.Generated);
        (int draws, int triangles) = batches.Draw(instancedShader, MeshKind.Cube, MeshKind.Cube);
        HandOver();
        (int roundDraws, int roundTriangles) = batches.Draw(instancedShader, MeshKind.Sphere, MeshKind.Custom - 1);
        HandOver();
        culling = Culling.Generated;
        foreach (MeshRenderer r in laterShapes)
        {
            DrawRenderer(r, ref culling);
        }

        DrawCalls += draws + roundDraws;
        Triangles += triangles + roundTriangles;

        SetCulling(Culling.None);
        Rlgl.DisableDepthMask();
        DrawShadows();
        Rlgl.EnableDepthMask();

        foreach (Action<Runtime> overlay in worldOverlays)
        {
            overlay(runtime);
        }

        Rlgl.DrawRenderBatchActive();
        transparent.Sort(FarthestFirst);
        Rlgl.DisableDepthMask();
        culling = Culling.None;
        foreach (TransparentItem item in transparent)
        {
            DrawRenderer(item.Renderer, ref culling);
        }

        SetCulling(Culling.None);
        TrailPass.Draw(runtime, eye);

        // The whole world is painted while the interface is being sent.
        HandOver();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        meshes.EndFrame();
        keptPicture = null;
        clip = null;
    }

    /// <summary>
    /// The pixels a mesh renderer drawn at <paramref name="localToWorld"/> can cover, its blob shadow included; empty
    /// when it draws nothing.
    /// </summary>
    public PixelRect ScreenOf(MeshRenderer r, Matrix4x4 localToWorld, ScreenArea area)
    {
        Matrix4x4 model = SceneMatrices.Model(localToWorld, r.Kind);
        PixelRect rect = Sphere(r, model, out _, out Vector3 centre, out float radius) ? area.Of(centre, radius) : PixelRect.Empty;
        if (r.CastsBlobShadow)
        {
            Matrix4x4 disc = ShadowModel(r, localToWorld);
            rect = rect.Union(area.Of(disc.Translation, disc.M11 * 0.5f));
        }

        return rect;
    }

    public void Dispose()
    {
        UnloadMesh(shadowDisc);
        meshes.Dispose();
        instancedShader.Dispose();
        shader.Dispose();
    }

    /// <summary>Sends what is drawn so far to the renderer now (see <see cref="GraphicsDriver.Flush"/>).</summary>
    private void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        if (flush != null)
        {
            flush();
        }
    }

    private static void SetCulling(Culling culling)
    {
        if (culling == Culling.Generated)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
    }

    /// <param name="batched">An opaque generated shape goes into the frame's instanced batches instead of its own draw.</param>
    private void DrawRenderer(MeshRenderer r, ref Culling culling, bool batched = false)
    {
        Matrix4x4 model = SceneMatrices.Model(keptPicture?.DrawnAt(r) ?? r.Node.LocalToWorld, r.Kind);
        if (!Sphere(r, model, out RayMesh mesh, out Vector3 worldCentre, out float worldRadius) || !frustum.Sees(worldCentre, worldRadius))
        {
            return;
        }

        if (clip is { } part && !part.Overlaps(screen.Of(worldCentre, worldRadius)))
        {
            return;
        }

        // Custom meshes are drawn from both sides unless they say their backs are never seen: their makers need not
        // care which way triangles wind.
        Culling wanted = r.Kind != MeshKind.Custom || r.CustomMesh!.OneSided ? Culling.Generated : Culling.None;
        Vector3 axes = AxesSquared(model);

        if (r.Kind != MeshKind.Custom)
        {
            // The round shapes' mesh is chosen by their size on screen, now that they are known to be on it.
            int detail = r.Kind is MeshKind.Sphere or MeshKind.Cylinder or MeshKind.Capsule
                ? roundDetail.For(worldCentre, RoundRadius(axes, r.Kind))
                : 0;
            mesh = meshes.Generated(r.Kind, detail);

            // The batches draw solid colours; a see-through one (a part fading out) keeps its own draw.
            if (batched && r.Material.Color.A >= 1f)
            {
                batches.Add(r.Kind, detail, mesh, r.Material.Unlit, model, r.Material.Color.ToRay());
                return;
            }
        }

        if (wanted != culling)
        {
            SetCulling(wanted);
            culling = wanted;
        }

        Brickway.Engine.Rendering.Material m = r.Material;
        shader.Draw(mesh, model, m.Color.ToRay(), m.Unlit);
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    /// <summary>
    /// The sphere round what a renderer draws with <paramref name="model"/>, in world space, and its custom mesh on the
    /// GPU; false when it has nothing to draw.
    /// </summary>
    private bool Sphere(MeshRenderer r, Matrix4x4 model, out RayMesh custom, out Vector3 worldCentre, out float worldRadius)
    {
        Vector3 centre;
        float radius;
        if (r.Kind == MeshKind.Custom)
        {
            if (r.CustomMesh is null || !meshes.TryGetCustom(r.CustomMesh, out custom, out centre, out radius))
            {
                custom = default;
                worldCentre = default;
                worldRadius = 0f;
                return false;
            }
        }
        else
        {
            (centre, radius) = LocalBounds(r.Kind);
            custom = default;
        }

        Vector3 axes = AxesSquared(model);
        worldCentre = Vector3.Transform(centre, model);
        worldRadius = radius * MathF.Sqrt(MathF.Max(axes.X, MathF.Max(axes.Y, axes.Z)));
        return true;
    }

    /// <summary>
    /// A soft disc just above the lowest point of each caster's shape (its node for custom meshes), as wide as the
    /// shape's footprint. Generated shapes are centred on their node, so the node's own height would hide the disc
    /// inside the body; the lowest point of the rotated, scaled shape is where it meets the floor.
    /// </summary>
    private void DrawShadows()
    {
        var shadowColor = new Raylib_cs.Color(20, 24, 40, 255);
        foreach (MeshRenderer r in shadowCasters)
        {
            Matrix4x4 model = ShadowModel(r, keptPicture?.DrawnAt(r) ?? r.Node.LocalToWorld);
            if (clip is { } part && !part.Overlaps(screen.Of(model.Translation, model.M11 * 0.5f)))
            {
                continue;
            }

            shader.Draw(shadowDisc, model, shadowColor, unlit: true);
        }
    }

    /// <summary>The blob shadow's disc under a caster drawn at <paramref name="localToWorld"/> (its diameter the matrix's x scale).</summary>
    private static Matrix4x4 ShadowModel(MeshRenderer r, Matrix4x4 localToWorld)
    {
        Matrix4x4 m = SceneMatrices.Model(localToWorld, r.Kind);
        Vector3 half = HalfExtents(r.Kind);
        Vector3 centre = Vector3.Transform(ShapeCentre(r.Kind), m);
        float belowCentre = (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z);
        float reachX = (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z);
        float reachZ = (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z);
        float diameter = r.Kind == MeshKind.Custom
            ? MathF.Max(MathF.Abs(r.Node.LossyScale.X), MathF.Abs(r.Node.LossyScale.Z))
            : 2.4f * MathF.Max(reachX, reachZ);
        return Matrix4x4.CreateScale(diameter, 1f, diameter) *
            Matrix4x4.CreateTranslation(centre.X, centre.Y - belowCentre + 0.02f, centre.Z);
    }

    /// <summary>
    /// The world radius of a round shape's curved outline, which its level of detail is chosen by: a sphere's largest,
    /// a capsule's or cylinder's across its axis (their length adds no roundness).
    /// </summary>
    private static float RoundRadius(Vector3 axesSquared, MeshKind kind)
    {
        float across = MathF.Max(axesSquared.X, axesSquared.Z);
        return 0.5f * MathF.Sqrt(kind == MeshKind.Sphere ? MathF.Max(across, axesSquared.Y) : across);
    }

    /// <summary>The squared lengths of the matrix's three axes: how far it stretches x, y and z.</summary>
    private static Vector3 AxesSquared(Matrix4x4 m) => new(
        (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
        (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23),
        (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33));

    /// <summary>A sphere round each generated shape in the space of its model matrix (raylib's cylinder stands on y = 0).</summary>
    private static (Vector3 Centre, float Radius) LocalBounds(MeshKind kind) => kind switch
    {
        MeshKind.Cylinder => (new Vector3(0f, 0.5f, 0f), 0.7072f),
        MeshKind.Capsule => (Vector3.Zero, 1f),
        MeshKind.Sphere => (Vector3.Zero, 0.5f),
        MeshKind.Plane => (Vector3.Zero, 0.7072f),
        _ => (Vector3.Zero, 0.8661f),
    };

    /// <summary>Half size of each generated shape in its own space (custom meshes count as a point).</summary>
    private static Vector3 HalfExtents(MeshKind kind) => kind switch
    {
        MeshKind.Capsule => new Vector3(0.5f, 1f, 0.5f),
        MeshKind.Plane => new Vector3(0.5f, 0f, 0.5f),
        MeshKind.Custom => Vector3.Zero,
        _ => new Vector3(0.5f),
    };

    /// <summary>Centre of the shape raylib generates, in its own space (its cylinder stands on y = 0).</summary>
    private static Vector3 ShapeCentre(MeshKind kind) => kind == MeshKind.Cylinder ? new Vector3(0f, 0.5f, 0f) : Vector3.Zero;

    private readonly record struct TransparentItem(MeshRenderer Renderer, float DistanceSquared);
}
