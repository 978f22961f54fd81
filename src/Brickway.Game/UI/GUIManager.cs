using System.Collections;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Timing;
using Brickway.Engine.UI;
using Brickway.Game.Core.Helpers;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.UI;

/// <summary>
/// The one owner of every screen, popup and notification: it makes each panel the first time its id is shown (from
/// <see cref="PanelTemplates"/>), puts it on the layer its name calls for, and reuses it from then on. It keeps the
/// screen stack for going back, the popups showing (the last is on top), the notifications showing, a queue of
/// popups waiting for the screen to be free, and the loading overlay.
/// </summary>
public sealed class GUIManager : Singleton<GUIManager>
{
    public Canvas? Root;
    public Camera? MainCamera;
    public Canvas? LayerScreen;
    public Canvas? LayerPopup;
    public Canvas? LayerNotify;
    public Canvas? LayerLoading;
    public PanelInstance PanelTemplates = new();

    public readonly Dictionary<UI_PANEL, UIPanel> initiedPanels = new();
    public readonly List<UIPanel> showingPopups = new();
    public readonly List<UIPanel> showingNotifications = new();
    public readonly Queue<Action?> QueuePopup = new();
    public Stack<UIPanel> ScreenStack = new();

    public UILoading? LoadingUI;

    private Action? startLoading;
    private Action? reloadCamera;

    /// <summary>
    /// Shows the lobby the way its own show operation does. The lobby registers it; until then going back to the
    /// lobby shows its panel with the base appearance.
    /// </summary>
    public static Action? ShowMainScreen
    {
        get => Brickway.Engine.Hosting.Runtime.Current?.State<Opener>().ShowMainScreen;
        set
        {
            if (Brickway.Engine.Hosting.Runtime.Current is { } runtime)
            {
                runtime.State<Opener>().ShowMainScreen = value;
            }
        }
    }

    /// <summary>The running game's way to show the lobby.</summary>
    private sealed class Opener
    {
        public Action? ShowMainScreen;
    }


    /// <summary>The one panel of <paramref name="id"/>: made on first use, then brought to the front and activated. None when it cannot be made.</summary>
    public UIPanel? NewPanel(UI_PANEL id)
    {
        PANEL_TYPE type = GameHelper.GetPanelType(id.ToString());
        if (!initiedPanels.TryGetValue(id, out UIPanel? panel))
        {
            Canvas? layer = LayerFor(type);
            if (layer is null)
            {
                Runtime.Log.Error($"[GUIManager] The panel {id} is of type {type}, which has no layer: it is not shown.");
                return null;
            }

            PanelTemplate? template = GetPanelTemplate(id);
            if (template is null)
            {
                Runtime.Log.Error($"[GUIManager] There is no template for the panel {id}: it is not shown.");
                return null;
            }

            panel = template.Instantiate(layer.Node);
            initiedPanels[id] = panel;
        }

        switch (type)
        {
            case PANEL_TYPE.NOTIFICATION:
                if (!showingNotifications.Contains(panel))
                {
                    showingNotifications.Add(panel);
                }

                break;
            case PANEL_TYPE.POPUP:
                showingPopups.Remove(panel);
                showingPopups.Add(panel);
                break;
            default:
                UIPanel? current = GetCurrentScreen();
                if (current is not null && current.Node.ActiveSelf)
                {
                    current.Close(false);
                }

                if (ScreenStack.Contains(panel))
                {
                    ScreenStack = MakeElementToTopStack(panel, ScreenStack);
                }
                else
                {
                    ScreenStack.Push(panel);
                }

                break;
        }

        panel.Node.SetAsLastSibling();
        panel.Node.SetActive(true);
        return panel;
    }

    /// <summary>The panel made for <paramref name="type"/>, or none if it was never shown.</summary>
    public UIPanel? GetPanel(UI_PANEL type) => initiedPanels.GetValueOrDefault(type);

    /// <summary>The last template of that id in the list (a later one overrides an earlier one).</summary>
    public PanelTemplate? GetPanelTemplate(UI_PANEL id)
    {
        List<PanelTemplate> list = PanelTemplates.Instances;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].GetID() == id)
            {
                return list[i];
            }
        }

        return null;
    }

    public Canvas? GetRootByType(PANEL_TYPE type) => LayerFor(type);

    /// <summary>The most recently shown screen (it may already be closed), or none.</summary>
    public UIPanel? GetCurrentScreen() => ScreenStack.Count > 0 ? ScreenStack.Peek() : null;

    /// <summary>Closes the top screen and shows the one under it (the lobby through its own show operation).</summary>
    public void GoBackLastScreen()
    {
        if (ScreenStack.Count == 0)
        {
            // Nothing to go back from: the lobby is where the player belongs.
            ShowLobby();
            return;
        }

        ScreenStack.Pop().Close(false);
        if (ScreenStack.Count == 0 || ScreenStack.Peek().GetID() == UI_PANEL.MainScreen)
        {
            ShowLobby();
            return;
        }

        NewPanel(ScreenStack.Peek().GetID())?.OnAppear(0f);
    }

    /// <summary>A new stack with <paramref name="objectTop"/> on top and the others in their order.</summary>
    public Stack<UIPanel> MakeElementToTopStack(UIPanel objectTop, Stack<UIPanel> stack)
    {
        // Top to bottom, the element moved to the front, then pushed bottom first.
        UIPanel[] list = stack.ToArray();
        for (int i = 0; i < list.Length; i++)
        {
            if (ReferenceEquals(list[i], objectTop))
            {
                for (int j = i; j > 0; j--)
                {
                    list[j] = list[j - 1];
                }

                list[0] = objectTop;
            }
        }

        var result = new Stack<UIPanel>(list.Length);
        for (int i = list.Length - 1; i >= 0; i--)
        {
            result.Push(list[i]);
        }

        return result;
    }

    public UIPanel? GetTopPopup() => showingPopups.Count > 0 ? showingPopups[^1] : null;

    public void DismissTopPopup()
    {
        UIPanel? top = GetTopPopup();
        if (top is not null)
        {
            top.Close();
            Dismiss(top);
        }
    }

    public void DismissPanelByID(UI_PANEL id)
    {
        UIPanel? panel = GetPanel(id);
        if (panel is not null)
        {
            panel.Close();
            Dismiss(panel);
        }
    }

    /// <summary>Takes the panel off the popup and notification lists (the screen stack is left alone).</summary>
    public void Dismiss(UIPanel panel)
    {
        showingPopups.Remove(panel);
        showingNotifications.Remove(panel);
    }

    /// <summary>Queues a popup request; it runs when no popup is showing.</summary>
    public void AddPopupQueue(Action? action)
    {
        QueuePopup.Enqueue(action);
        CheckPopupQueue();
    }

    /// <summary>Runs the first queued request if no popup shows. An empty entry at the head holds the queue.</summary>
    public void CheckPopupQueue()
    {
        if (showingPopups.Count > 0 || QueuePopup.Count == 0)
        {
            return;
        }

        Action? next = QueuePopup.Peek();
        if (next is null)
        {
            return;
        }

        QueuePopup.Dequeue();
        next();
    }

    /// <summary>Clears the layers, takes the camera and listens for scene loads.</summary>
    public void Init()
    {
        ClearLayers();

        // The panels under the layers are gone now: a registry naming them would hand out dead panels.
        initiedPanels.Clear();
        showingPopups.Clear();
        showingNotifications.Clear();
        ScreenStack.Clear();
        ReloadCamera();
        startLoading ??= StartLoading;
        reloadCamera ??= ReloadCamera;
        EventGlobalManager? hub = EventGlobalManager.Instance;
        hub?.OnStartLoadScene.AddListener(startLoading);
        hub?.OnFinishLoadScene.AddListener(reloadCamera);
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

    /// <summary>Back to the start: the start-up scene loads again, every panel closes and the lobby shows.</summary>
    public void ReloadScene()
    {
        LoadingManager.Instance?.LoadScene(SCENE_INDEX.Splash, null, false, false);
        ClearGUI();
        ShowLobby();
    }

    /// <summary>Plays every made panel's exit (or hides it); nothing is removed and no listener is dropped.</summary>
    public void ClearGUI()
    {
        foreach (UIPanel panel in initiedPanels.Values)
        {
            panel.CloseImmediately();
        }
    }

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

    public void ShowGUI() => SetLayers(true);

    public void HideGUI() => SetLayers(false);

    /// <summary>True when the pointer is over an element of the interface.</summary>
    public bool HasElementAtMousePos() => Runtime.Interface.Raycast(Runtime.Input.PointerPosition) is not null;

    /// <summary>Counts a number label from one value to another over about 0.3 s of fixed steps.</summary>
    public static IEnumerator TextAnim(UILabel label, long oldValue, long newValue)
    {
        Engine.Timing.GameTime time = GameRuntime.Current.Time;
        long current = oldValue;
        float speed = time.FixedDeltaTime * ((newValue - oldValue) / 0.3f) * 0.5f;
        if (MathF.Abs(speed) <= 1f)
        {
            label.Text = Format(newValue);
            yield break;
        }

        float elapsed = 0f;
        yield return WaitForFixedStep.Instance;
        while (true)
        {
            elapsed += time.FixedDeltaTime;
            current += (long)speed;
            label.Text = Format(current);
            if (elapsed >= 0.3f)
            {
                label.Text = Format(newValue);
                yield break;
            }

            yield return WaitForFixedStep.Instance;
        }
    }

    /// <summary>Fills a bar from one value to another over 1 s of fixed steps.</summary>
    public static IEnumerator ProgressAnim(UIImage bar, float oldValue, float newValue)
    {
        Engine.Timing.GameTime time = GameRuntime.Current.Time;
        float current = oldValue;
        float speed = (newValue - oldValue) * time.FixedDeltaTime;
        float elapsed = 0f;
        yield return WaitForFixedStep.Instance;
        while (true)
        {
            elapsed += time.FixedDeltaTime;
            current += speed;
            bar.FillAmount = current;
            if (elapsed >= 1f)
            {
                bar.FillAmount = newValue;
                yield break;
            }

            yield return WaitForFixedStep.Instance;
        }
    }

    /// <summary>Grouped digits, no decimals, in the player's culture.</summary>
    public static string Format(long value) => string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0:n0}", value);

    protected override void OnCreate()
    {
        ClearLayers();
        if (Context.isInit || AnotherManagerLives())
        {
            // A second start-up scene brings a second manager: the first keeps its panels and stays the only one.
            Runtime.Destroy(Node);
            return;
        }

        base.OnCreate();
    }

    private bool AnotherManagerLives()
    {
        foreach (GUIManager other in Runtime.FindObjectsOfType<GUIManager>(includeInactive: true))
        {
            if (!ReferenceEquals(other, this) && Alive(other) && other.IsCreated)
            {
                return true;
            }
        }

        return false;
    }

    private void ShowLobby()
    {
        if (ShowMainScreen is not null)
        {
            ShowMainScreen();
            return;
        }

        NewPanel(UI_PANEL.MainScreen)?.OnAppear(0f);
    }

    private Canvas? LayerFor(PANEL_TYPE type) => type switch
    {
        PANEL_TYPE.SCREEN => LayerScreen,
        PANEL_TYPE.POPUP => LayerPopup,
        PANEL_TYPE.NOTIFICATION => LayerNotify,
        PANEL_TYPE.LOADING => LayerLoading,
        _ => null,
    };

    private void SetLayers(bool on)
    {
        LayerPopup?.Node.SetActive(on);
        LayerScreen?.Node.SetActive(on);
    }

    private void ClearLayers()
    {
        DestroyChildren(LayerScreen?.Node);
        DestroyChildren(LayerPopup?.Node);
        DestroyChildren(LayerNotify?.Node);
    }
}
