using System.Numerics;
using Brickway.Engine.Randomness;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;

namespace Brickway.Game.Content;

/// <summary>
/// The victory firework: bursts of glowing sparks in the runners' colours that open, fall and fade, one after another,
/// while the object is shown. The bursts open a few units over the podium the object hangs above, and fall past it.
/// </summary>
public sealed class Firework : Component
{
    public const int Bursts = 3;
    public const int SparksPerBurst = 14;
    public const float BurstTime = 1.5f;

    private const float Gravity = 6f;

    private readonly Vector3[] origins = new Vector3[Bursts];
    private readonly float[] speeds = new float[Bursts];
    private readonly int[] cycles = new int[Bursts];
    private SceneNode[] sparks = Array.Empty<SceneNode>();
    private Vector3[] directions = Array.Empty<Vector3>();
    private float shownAt;

    /// <summary>Builds the firework object with its sparks under <paramref name="scene"/>; it starts hidden.</summary>
    public static Firework Create(Scene scene)
    {
        SceneNode node = scene.CreateNode("Firework");
        node.SetActive(false);
        Firework firework = node.AddComponent<Firework>();
        var sparks = new SceneNode[Bursts * SparksPerBurst];
        var directions = new Vector3[sparks.Length];
        var looks = new Material[6];
        for (int i = 0; i < looks.Length; i++)
        {
            looks[i] = new Material("Spark" + i, Color.Lerp(Palette.Slots[i + 1], Color.White, 0.3f), unlit: true);
        }

        for (int b = 0; b < Bursts; b++)
        {
            for (int s = 0; s < SparksPerBurst; s++)
            {
                int i = (b * SparksPerBurst) + s;
                SceneNode spark = node.CreateChild("Spark" + i);
                MeshRenderer renderer = spark.AddComponent<MeshRenderer>();
                renderer.Kind = MeshKind.Sphere;
                renderer.Material = looks[(b + s) % looks.Length];

                // Evenly round a tilted ring, a little up or down each, so a burst reads as a ball.
                float a = s * (MathF.PI * 2f / SparksPerBurst);
                float tilt = (s % 2 == 0 ? 0.45f : -0.25f) + (b * 0.1f);
                directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), tilt, MathF.Sin(a) * 0.6f));
                sparks[i] = spark;
            }
        }

        firework.sparks = sparks;
        firework.directions = directions;
        return firework;
    }

    protected override void OnEnable()
    {
        shownAt = Time.Time;
        for (int b = 0; b < Bursts; b++)
        {
            cycles[b] = -1;
        }
    }

    protected override void Update()
    {
        float elapsed = Time.Time - shownAt;
        for (int b = 0; b < Bursts; b++)
        {
            float local = elapsed - (b * (BurstTime / Bursts));
            int cycle = local < 0f ? -1 : (int)(local / BurstTime);
            float t = local - (cycle * BurstTime);
            if (cycle != cycles[b])
            {
                cycles[b] = cycle;
                Relaunch(b);
            }

            float size = cycle < 0 ? 0f : 0.45f * (1f - (t / BurstTime));
            for (int s = 0; s < SparksPerBurst; s++)
            {
                int i = (b * SparksPerBurst) + s;
                Vector3 p = origins[b] + (directions[i] * (speeds[b] * t)) - new Vector3(0f, 0.5f * Gravity * t * t, 0f);
                sparks[i].LocalPosition = p;
                sparks[i].LocalScale = new Vector3(size);
            }
        }
    }

    private void Relaunch(int burst)
    {
        GameRandom random = Runtime.Random;
        origins[burst] = new Vector3(random.Range(-4f, 4f), random.Range(-11f, -9f), random.Range(-3f, -1f));
        speeds[burst] = random.Range(3f, 4.5f);
    }
}
