using System.Numerics;
using Brickway.Engine;
using Brickway.Engine.Rendering;

namespace Brickway.Game.Content;

/// <summary>The race scene: its camera and light, and the sea the courses stand in.</summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    public static void Build(Scene scene)
    {
        SceneNode cameraNode = scene.CreateNode("Main Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.LocalPosition = new Vector3(0f, 14f, -12f);
        cameraNode.LocalEulerAngles = new Vector3(48f, 0f, 0f);
        Camera camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Background = Palette.Sky;

        SceneNode sun = scene.CreateNode("Directional Light");
        sun.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.FogColor = Palette.Sky;

        NodeBuilder.Mesh(scene, "Sea", MeshKind.Plane, new Vector3(0f, -1.5f, 20f), new Vector3(400f, 1f, 400f), Palette.Water);
        NodeBuilder.Mesh(scene, "Start", MeshKind.Cube, new Vector3(0f, -0.5f, 2f), new Vector3(14f, 1f, 12f), Palette.Grass);
        for (int i = 0; i < 6; i++)
        {
            float x = -5f + (i * 2f);
            NodeBuilder.Mesh(scene, "Brick" + i, MeshKind.Cube, new Vector3(x, 0.15f, 0f), new Vector3(0.9f, 0.3f, 0.5f), Palette.Slots[1 + i]);
        }
    }
}
