using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;

namespace Brickway.Game.World;

/// <summary>An environment's sky, fog and ambient light, handed to the race camera and the sun while it is loaded.</summary>
public sealed class EnvironmentLook : Component
{
    public Color sky = Color.White;
    public Color fog = Color.White;
    public Color ambient = new(0.5f, 0.5f, 0.5f);

    /// <summary>Distance at which fog is full; the start is a third of it.</summary>
    public float fogEnd = 140f;

    protected override void OnEnable()
    {
        Camera? camera = Camera.Main(Runtime);
        if (camera is not null)
        {
            camera.Background = sky;
        }

        ComponentSet<Light> lights = Runtime.Registry<Light>();
        for (int i = 0; i < lights.Count; i++)
        {
            lights[i].FogColor = fog;
            lights[i].Ambient = ambient;
            lights[i].FogStart = fogEnd / 3f;
            lights[i].FogEnd = fogEnd;
        }
    }
}
