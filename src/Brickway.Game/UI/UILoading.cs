using Brickway.Engine.Mathematics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Core.Startup;

namespace Brickway.Game.UI;

/// <summary>The loading overlay: covers the interface while a scene loads, with a bar that follows the load.</summary>
public sealed class UILoading : Component
{
    public Canvas? Root;
    public UISprite? LoadingBG;
    public UIImage? ProgressFill;
    public UIText? StatusText;

    private float shown;

    /// <summary>What the bar shows, 0–1; it eases toward the load's progress so it never jumps back.</summary>
    public float ShownProgress => shown;

    /// <summary>Puts a failed load's reason on the overlay instead of leaving the player on a silent bar.</summary>
    public void ShowError(string message)
    {
        Node.SetActive(true);
        if (StatusText is not null)
        {
            StatusText.Text = "Something went wrong while loading.\n" + message;
            StatusText.Color = new Engine.Rendering.Color(1f, 0.85f, 0.8f);
        }
    }

    protected override void OnEnable()
    {
        shown = 0f;
        if (StatusText is not null)
        {
            StatusText.Text = "Loading…";
        }

        Apply();
    }

    protected override void Update()
    {
        float target = LoadingManager.Instance?.Progress ?? 1f;
        if (target > shown)
        {
            shown = MathUtil.MoveTowards(shown, target, Time.UnscaledDeltaTime * 3f);
        }

        Apply();
    }

    private void Apply()
    {
        if (ProgressFill is not null)
        {
            ProgressFill.FillAmount = shown;
        }
    }
}
