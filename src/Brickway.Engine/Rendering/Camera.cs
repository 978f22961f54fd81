using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Mathematics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its node's forward axis. The main camera is the first enabled camera tagged
/// "MainCamera". Viewport coordinates run 0–1 from the bottom-left corner; z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 300f;

    public Color Background { get; set; } = new(0.55f, 0.78f, 0.95f);

    /// <summary>Draw into this picture instead of the window; such a camera is never the main one.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>A parallel projection (map pictures) instead of a perspective one.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 10f;

    /// <summary>Whether the scene's fog applies; a map seen from high above would wash out in it.</summary>
    public bool Fog { get; set; } = true;

    /// <summary>Width over height of what the camera draws into: its picture, or the window.</summary>
    public float Aspect => TargetTexture is not null
        ? (float)TargetTexture.Width / TargetTexture.Height
        : Runtime.Display.ScreenHeight > 0 ? (float)Runtime.Display.ScreenWidth / Runtime.Display.ScreenHeight : 1f;

    /// <summary>World to view space: +x right, +y up, +z forward (into the screen).</summary>
    public Matrix4x4 ViewMatrix => Node.WorldToLocalRigid();

    /// <summary>View to clip space, depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(2f * OrthographicSize * Aspect, 2f * OrthographicSize, Near, Far)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathUtil.Deg2Rad, Aspect, Near, Far);

    public static Camera? Main(Runtime runtime)
    {
        foreach (Camera c in runtime.Registry<Camera>())
        {
            if (c.Node.Tag == MainCameraTag && c.TargetTexture is null)
            {
                return c;
            }
        }

        return null;
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 view = Vector3.Transform(world, ViewMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-6f)
        {
            return new Vector3(0.5f, 0.5f, view.Z);
        }

        return new Vector3((clip.X / clip.W * 0.5f) + 0.5f, (clip.Y / clip.W * 0.5f) + 0.5f, view.Z);
    }

    /// <summary>Window pixels, origin top-left (as the interface and the pointer use them).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * Runtime.Display.ScreenWidth, (1f - v.Y) * Runtime.Display.ScreenHeight, v.Z);
    }

    protected override void OnEnable() => Runtime.Registry<Camera>().Add(this);

    protected override void OnDisable() => Runtime.Registry<Camera>().Remove(this);
}
