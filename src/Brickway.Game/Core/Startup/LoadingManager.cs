using System.Collections;
using Brickway.Engine.SceneLoading;
using Brickway.Game.Core.Helpers;
using Brickway.Game.Core.Statics;
using Brickway.Game.UI;

namespace Brickway.Game.Core.Startup;

/// <summary>Loads scenes behind the loading overlay and runs each scene's completion action once it has loaded.</summary>
public sealed class LoadingManager : Singleton<LoadingManager>
{
    public UILoading? loading;

    /// <summary>Completion action per scene. Entries are replaced, never removed: a later load with no action runs the stored one again.</summary>
    public readonly Dictionary<SCENE_INDEX, Action?> SceneLoadedSpecialAction = new();

    /// <summary>Progress of the latest load, 0–1 (1 when none is running).</summary>
    public float Progress { get; private set; } = 1f;

    /// <summary>
    /// Loads under way. The race scene starts its environment's load while it is still opening, so the overlay goes
    /// only when the last of them has finished, its action has run and a frame has been drawn: never on a half-built level.
    /// </summary>
    public int LoadsRunning { get; private set; }

    public void LoadScene(SCENE_INDEX type, Action? action, bool overrideNullAction, bool additive)
    {
        loading ??= GUIManager.Instance?.LoadingUI;
        if (action is not null || overrideNullAction)
        {
            SetSceneAction(type, action);
        }

        EventGlobalManager.Instance?.OnStartLoadScene.Dispatch();
        StartRoutine(LoadRoutine(type, additive));
    }

    public void SetSceneAction(SCENE_INDEX scene, Action? action) => SceneLoadedSpecialAction[scene] = action;

    private IEnumerator LoadRoutine(SCENE_INDEX type, bool additive)
    {
        LoadsRunning++;
        Progress = 0f;
        yield return Yielders.Get(0.25f);
        SceneOperation op = Runtime.Scenes.LoadSceneAsync((int)type, additive ? LoadSceneMode.Additive : LoadSceneMode.Single);
        op.AllowSceneActivation = false;
        op.Priority = -1;
        while (!op.IsDone)
        {
            Progress = op.Progress;
            if (op.Progress >= 0.9f)
            {
                op.AllowSceneActivation = true;
            }

            yield return null;
        }

        Progress = 1f;
        if (op.Error is not null)
        {
            // The scene is not there, so neither its camera nor its action can follow; say so on the overlay.
            loading?.ShowError(op.Error);
            LoadsRunning--;
            yield break;
        }

        EventGlobalManager.Instance?.OnFinishLoadScene.Dispatch();
        if (SceneLoadedSpecialAction.TryGetValue(type, out Action? action) && action is not null)
        {
            action();
        }

        // What the old scene held is let go by now, and the loading screen still covers the window.
        Runtime.MarkQuietMoment();

        yield return Yielders.Get(0.05f);
        LoadsRunning--;
        if (LoadsRunning == 0)
        {
            loading?.Node.SetActive(false);
        }
    }
}
