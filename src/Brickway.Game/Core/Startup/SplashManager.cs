using Brickway.Engine.Diagnostics;
using Brickway.Engine.SceneGraph;
using Brickway.Game.UI;

namespace Brickway.Game.Core.Startup;

/// <summary>Drives the start-up scene: wires the interface, then loads the race scene.</summary>
public sealed class SplashManager : Component
{
    public static SplashManager? Instance;

    static SplashManager() => StaticReset.Register(() => Instance = null);

    public void Init() => GUIManager.Instance?.Init();

    /// <summary>Hides the system pointer (the game draws its own) and loads the race scene in place of this one.</summary>
    public void Load()
    {
        Runtime.Input.CursorVisible = false;
        LoadingManager.Instance?.LoadScene(SCENE_INDEX.Gameplay, null, false, false);
    }

    protected override void OnCreate() => Instance = this;

    protected override void Start() => Init();
}
