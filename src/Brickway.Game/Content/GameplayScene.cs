using System.Numerics;
using Brickway.Engine;
using Brickway.Engine.Rendering;
using Brickway.Game.World;

namespace Brickway.Game.Content;

/// <summary>The race scene: its camera and sun, and the map controller that brings in the level's environment.</summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    public static void Build(Scene scene)
    {
        SceneNode cameraNode = scene.CreateNode("Main Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.LocalPosition = new Vector3(0f, 17f, -11f);
        cameraNode.LocalEulerAngles = new Vector3(45f, 0f, 0f);
        Camera camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Background = Palette.Sky;

        SceneNode sun = scene.CreateNode("Directional Light");
        sun.LocalEulerAngles = new Vector3(55f, -35f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.FogColor = Palette.Sky;

        scene.CreateNode("MapController").AddComponent<MapController>();
    }
}
