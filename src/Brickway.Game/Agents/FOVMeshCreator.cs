using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Core.Helpers;

namespace Brickway.Game.Agents;

/// <summary>
/// A runner's attack fan: the flat sector on the ground in front of it that shows how far its swing reaches, and the
/// test of whether a round object is inside that reach. More bricks reach further and narrow the fan. Angles are
/// bearings in the runner's ground plane: 0° its right, 90° straight ahead, 180° its left. Height never matters.
/// </summary>
public sealed class FOVMeshCreator : Component
{
    public const float BaseRadius = 5f;
    public const float RadiusPerBrick = 0.71f;
    public const float MinHalfAngle = 20f;

    /// <summary>Closer than this (edge to centre) the fixed near opening applies instead of the drawn fan.</summary>
    public const float NearDistance = 3f;
    public const float NearRightBearing = 35f;
    public const float NearLeftBearing = 145f;

    /// <summary>The player's own fan reads first; the bots' are drawn fainter (same shape, same rule).</summary>
    public const float PlayerOpacity = 0.35f;

    public const float BotOpacity = 0.15f;

    private static readonly Color ApexColor = new(1f, 1f, 1f, 0.3f);
    private static readonly Color RimColor = new(1f, 1f, 1f, 1f);

    /// <summary>Current reach in units, set by <see cref="BuildMesh"/>.</summary>
    public float Radius;

    /// <summary>Base half-angle in degrees (with no bricks the fan opens to this minus twice the base reach).</summary>
    public float angle = 55f;

    /// <summary>Triangles of the fan; a whole number. More makes a rounder rim.</summary>
    public float segments = 2f;

    /// <summary>The fan's look; a soft white, unlit and see-through, unless the runner's template gives one.</summary>
    public Material? mat;

    /// <summary>How strongly the fan is drawn (see <see cref="PlayerOpacity"/>).</summary>
    public float opacity = PlayerOpacity;

    private Color tint = Color.White;

    /// <summary>The fan's colour for the environment it is drawn on; its opacity stays its own.</summary>
    public void Tint(Color color)
    {
        tint = color;
        if (mat is not null)
        {
            mat.Color = new Color(color.R, color.G, color.B, opacity);
        }
    }

    private Mesh? myMesh;
    private MeshRenderer? meshRenderer;
    private float segmentAngle;
    private Vector3[] verts = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private ushort[] triangles = Array.Empty<ushort>();
    private Color[] colors = Array.Empty<Color>();
    private float actualAngle;
    private float angleFake;
    private bool built;
    private int builtSegments;
    private float builtRadius = -1f;

    /// <summary>Current half-angle in degrees.</summary>
    public float HalfAngle => angleFake;

    /// <summary>The fan mesh (empty until the first build).</summary>
    public Mesh? Mesh => myMesh;

    /// <summary>False while the fan is hidden; a runner whose fan is hidden cannot be hit.</summary>
    public bool IsShown => Node.ActiveInHierarchy;

    /// <summary>Reshapes the fan for a runner carrying <paramref name="range"/> bricks. The mesh changes only when its shape does.</summary>
    public void BuildMesh(float range)
    {
        Radius = (range * RadiusPerBrick) + BaseRadius;
        angleFake = MathF.Max(angle - (2f * Radius), MinHalfAngle);
        built = true;
        EnsureMesh();

        int count = Math.Max(1, (int)segments);
        float start = 90f - angleFake;
        float step = 2f * angleFake / count;
        if (count == builtSegments && start == actualAngle && step == segmentAngle && Radius == builtRadius)
        {
            return;
        }

        actualAngle = start;
        segmentAngle = step;
        builtSegments = count;
        builtRadius = Radius;
        int n = count * 3;
        if (verts.Length != n)
        {
            verts = new Vector3[n];
            normals = new Vector3[n];
            triangles = new ushort[n];
            colors = new Color[n];
        }

        for (int t = 0; t < count; t++)
        {
            float a = actualAngle + (t * segmentAngle);
            verts[3 * t] = Vector3.Zero;
            verts[(3 * t) + 1] = VectorUlti.GetVectorFromAngle(a) * Radius;
            verts[(3 * t) + 2] = VectorUlti.GetVectorFromAngle(a + segmentAngle) * Radius;
            triangles[3 * t] = 0;
            triangles[(3 * t) + 1] = (ushort)((3 * t) + 2);
            triangles[(3 * t) + 2] = (ushort)((3 * t) + 1);
            colors[3 * t] = ApexColor;
            colors[(3 * t) + 1] = RimColor;
            colors[(3 * t) + 2] = RimColor;
        }

        Array.Fill(normals, Vector3.UnitY);

        // The engine's meshes carry no texture coordinates; the soft look comes from the colours, faint at the runner.
        myMesh!.Set(verts, normals, triangles, n, n, colors);
    }

    public void Enable() => Node.SetActive(true);

    public void Disable() => Node.SetActive(false);

    /// <summary>Whether a round object of radius <paramref name="size"/> centred at <paramref name="a"/> is within reach.</summary>
    public bool IsInRange(Vector3 a, float size)
    {
        Vector3 fan = Node.Position;
        var p = new Vector3(fan.X, a.Y, fan.Z);
        float d = Vector3.Distance(a, p) - size;
        if (d > Radius)
        {
            return false;
        }

        if (d == 0f)
        {
            return true;
        }

        return d < NearDistance ? IsInRangeIgnoreDistanceNear(a, size) : IsInRangeIgnoreDistance(a, size);
    }

    /// <summary>The fixed 110° opening used close to the runner.</summary>
    public bool IsInRangeIgnoreDistanceNear(Vector3 a, float size)
    {
        Bearings(a, size, out float left, out float right);
        return !(left < NearRightBearing || right > NearLeftBearing);
    }

    /// <summary>The opening of the drawn fan.</summary>
    public bool IsInRangeIgnoreDistance(Vector3 a, float size)
    {
        Bearings(a, size, out float left, out float right);
        return !(left < 90f - angleFake || right > 90f + angleFake);
    }

    protected override void Start()
    {
        EnsureMesh();

        // A build that came before the first frame (the fan shown by a floor contact) keeps its angle.
        if (!built)
        {
            angleFake = angle;
        }
    }

    /// <summary>Bearings of the object's two sides, shifted by its size along the fan's right axis, seen from the runner.</summary>
    private void Bearings(Vector3 a, float size, out float left, out float right)
    {
        Vector3 side = Node.Right * size;
        left = Bearing(a - side);
        right = Bearing(a + side);
    }

    private float Bearing(Vector3 point)
    {
        Vector3 dir = point - Node.Position;
        dir.Y = 0f;
        if (Node.Parent is not null)
        {
            dir = Node.Parent.InverseTransformDirection(dir);
        }

        return VectorUlti.GetAngleFromVector(dir);
    }

    private void EnsureMesh()
    {
        if (myMesh is not null)
        {
            return;
        }

        meshRenderer = Node.GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        meshRenderer.Kind = MeshKind.Custom;
        meshRenderer.CustomMesh ??= new Mesh();
        meshRenderer.Material = mat ??= new Material("AttackFan", new Color(tint.R, tint.G, tint.B, opacity), unlit: true);
        meshRenderer.Transparent = true;
        meshRenderer.CastsBlobShadow = false;
        myMesh = meshRenderer.CustomMesh;
    }
}
