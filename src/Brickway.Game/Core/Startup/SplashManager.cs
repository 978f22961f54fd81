using Brickway.Engine.SceneGraph;
using Brickway.Game.Core.Statics;
using Brickway.Game.UI;

namespace Brickway.Game.Core.Startup;

/// <summary>Drives the start-up scene: wires the interface, then loads the race scene.</summary>
public sealed class SplashManager : Component
{
    public static SplashManager? Instance
    {
        get => PerRuntime<SplashManager>.Value;
        private set => PerRuntime<SplashManager>.Value = value;
    }

    private Action? showLobby;

    public void Init() => GUIManager.Instance?.Init();

    /// <summary>
    /// Hides the system pointer (the game draws its own) and loads the race scene in place of this one; the lobby
    /// shows once it is there (its way into a race waits for the map the race scene builds).
    /// </summary>
    public void Load()
    {
        Runtime.Input.CursorVisible = false;
        showLobby ??= ShowLobby;
        LoadingManager.Instance?.LoadScene(SCENE_INDEX.Gameplay, showLobby, false, false);
    }

    private static void ShowLobby() => GUIManager.ShowMainScreen?.Invoke();

    protected override void OnCreate() => Instance = this;

    protected override void Start() => Init();
}
