using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.UI;

/// <summary>Owner of the interface layers and the loading overlay; wires itself to the scene-loading relays.</summary>
public sealed class GUIManager : Singleton<GUIManager>
{
    public Canvas? Root;
    public Camera? MainCamera;
    public Canvas? LayerScreen;
    public Canvas? LayerPopup;
    public Canvas? LayerNotify;
    public Canvas? LayerLoading;
    public UILoading? LoadingUI;

    /// <summary>Clears the layers, takes the camera and listens for scene loads.</summary>
    public void Init()
    {
        ClearLayers();
        ReloadCamera();
        EventGlobalManager? hub = EventGlobalManager.Instance;
        hub?.OnStartLoadScene.AddListener(StartLoading);
        hub?.OnFinishLoadScene.AddListener(ReloadCamera);
    }

    /// <summary>Takes the current scene's main camera when the one held is gone, and renders the interface with it.</summary>
    public void ReloadCamera()
    {
        if (!Alive(MainCamera))
        {
            MainCamera = Camera.Main(Runtime);
        }

        if (Root is not null)
        {
            Root.RenderCamera = MainCamera;
        }
    }

    /// <summary>Shows the loading overlay (the scene loader hides it when done).</summary>
    public void StartLoading() => LoadingUI?.Node.SetActive(true);

    /// <summary>Destroys every child of <paramref name="parent"/>, last child first.</summary>
    public void DestroyChildren(SceneNode? parent)
    {
        if (parent is null)
        {
            return;
        }

        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            Runtime.Destroy(parent.GetChild(i));
        }
    }

    protected override void OnCreate()
    {
        ClearLayers();
        if (Context.isInit)
        {
            Runtime.Destroy(Node);
            return;
        }

        base.OnCreate();
    }

    private void ClearLayers()
    {
        DestroyChildren(LayerScreen?.Node);
        DestroyChildren(LayerPopup?.Node);
        DestroyChildren(LayerNotify?.Node);
    }
}
