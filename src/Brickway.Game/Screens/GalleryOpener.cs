using Brickway.Engine.SceneGraph;
using Brickway.Game.Core.Startup;
using Brickway.Game.UI;

namespace Brickway.Game.Screens;

/// <summary>Opens the interface gallery once the first level is up and the loading overlay has gone, then leaves.</summary>
public sealed class GalleryOpener : Component
{
    protected override void Update()
    {
        // Found, not asked for: asking a manager for its instance before the start-up scene is up would make one.
        LoadingManager? loading = Runtime.FindObjectOfType<LoadingManager>();
        GUIManager? gui = Runtime.FindObjectOfType<GUIManager>();
        if (loading is null || gui is null || loading.LoadsRunning > 0 || Runtime.Scenes.GetSceneByName("Gameplay") is null ||
            gui.LoadingUI is { } overlay && overlay.Node.ActiveSelf)
        {
            return;
        }

        GalleryScreen.Show();
        Runtime.Destroy(Node);
    }
}
