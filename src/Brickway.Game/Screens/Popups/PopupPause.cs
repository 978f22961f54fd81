using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Content;
using Brickway.Game.Core.Audio;
using Brickway.Game.Core.Statics;
using Brickway.Game.UI;
using Brickway.Game.World;

namespace Brickway.Game.Screens.Popups;

/// <summary>
/// The race stopped on request (Esc) or because the window lost focus: game time stands still, the music is quieter,
/// the stick is put away. Resume (also Enter and Esc) goes on exactly where it stopped; settings opens over it; lobby
/// gives the race up and goes back to the lobby on the same level.
/// </summary>
public sealed class PopupPause : UIPanel
{
    public static PopupPause? Instance
    {
        get => PerRuntime<PopupPause>.Value;
        private set => PerRuntime<PopupPause>.Value = value;
    }

    public Button? btnResume;
    public Button? btnSettings;
    public Button? btnLobby;

    /// <summary>
    /// The time scale found by Pause, meaningful only while paused is true.
    /// </summary>
    private float savedTimeScale = 1f;
    private bool paused;
    /// <summary>
    /// The handlers are kept so that RegisterEvent and UnregisterEvent pass the same delegates.
    /// </summary>
    private Action? resume;
    private Action? settings;
    private Action? lobby;

    public override UI_PANEL GetID() => UI_PANEL.PopupPause;

    /// <summary>True while a race stands paused behind the popup.</summary>
    public static bool IsPaused => Instance is { paused: true };

    /// <summary>
    /// Calling this during a pause returns the popup already open. If no panel can be made, the
    /// result is the current Instance, which may be null.
    /// </summary>
    public static PopupPause? Show()
    {
        // IsPaused is tested first: a second Pause would save the time scale of 0, and resuming
        // would leave the game frozen.
        if (IsPaused || GUIManager.Instance?.NewPanel(UI_PANEL.PopupPause) is not PopupPause popup)
        {
            return Instance;
        }

        Instance = popup;
        popup.OnAppear(0f);
        popup.Pause();
        return popup;
    }

    /// <summary>The popup's node tree: a dimmed background and a card with the title and three buttons.</summary>
    public static UIPanel Build(SceneNode layer)
    {
        PopupPause popup = PanelFrame.Open<PopupPause>(layer, ANIM_IN.FROM_SCALE, 0.2f, ANIM_OUT.FADE_ALPHA, 0.15f);
        popup.unscaleTime = true;
        RectTransform root = popup.Root!;

        UIImage dim = PanelFrame.Shade(root, Palette.Shadow.WithAlpha(0.55f), "Background");

        UIImage card = PanelFrame.Card(root, new Vector2(0.5f, 0.45f), new Vector2(820f, 760f));
        UIText title = NodeBuilder.Text(card.Node, "Title", "PAUSED", 76f, Palette.CardText);
        title.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(600f, 100f));

        popup.btnResume = NodeBuilder.Button(card.Node, "Resume", "RESUME", Palette.ButtonGreen, 60f);
        popup.btnResume.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(560f, 140f));
        popup.btnSettings = NodeBuilder.Button(card.Node, "Settings", "SETTINGS", Palette.ButtonBlue, 54f);
        popup.btnSettings.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 370f), new Vector2(560f, 130f));
        popup.btnLobby = NodeBuilder.Button(card.Node, "Lobby", "QUIT TO LOBBY", Palette.ButtonRed, 54f);
        popup.btnLobby.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 530f), new Vector2(560f, 130f));
        popup.PrimaryButton = popup.btnResume;
        popup.CloseButton = popup.btnResume;
        return popup;
    }

    /// <summary>Back to the race where it stopped.</summary>
    public void Resume()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        Close();
    }

    /// <summary>
    /// The pause popup is not closed, so the race stays frozen while settings are open.
    /// </summary>
    public void OpenSettings()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        PopupSetting.Show();
    }

    /// <summary>Gives the race up: no reward, the same level again from the lobby.</summary>
    public void QuitToLobby()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        // Cleared before Close and MainScreen.Show: Unpause would otherwise give the stick back,
        // and the lobby's Update closes the lobby whenever isPlaying is true.
        Context.isPlaying = false;
        Context.canSpawnBox = false;
        Runtime.Log.Info("Race given up from the pause popup; back to the lobby.");
        Close();
        MapController.Instance?.LoadMapByLevel();
        MainScreen.Show();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        // Done here and not in Resume, so that quitting to the lobby restores time and music too.
        Unpause();
        // Another popup may have become Instance meanwhile; that reference is kept.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public override void RegisterEvent()
    {
        base.RegisterEvent();
        resume ??= Resume;
        settings ??= OpenSettings;
        lobby ??= QuitToLobby;
        btnResume?.OnClick.AddListener(resume);
        btnSettings?.OnClick.AddListener(settings);
        btnLobby?.OnClick.AddListener(lobby);
    }

    /// <summary>
    /// Relies on RegisterEvent having run first, since that is where the delegates are created.
    /// </summary>
    public override void UnregisterEvent()
    {
        base.UnregisterEvent();
        btnResume?.OnClick.RemoveListener(resume!);
        btnSettings?.OnClick.RemoveListener(settings!);
        btnLobby?.OnClick.RemoveListener(lobby!);
    }

    private void Pause()
    {
        paused = true;
        // Must come before the next line: a scale of 1 is saved, 0 is set, and Unpause writes 1
        // back.
        savedTimeScale = Runtime.Time.TimeScale;
        Runtime.Time.TimeScale = 0f;
        AudioAssistant.instance?.Duck(true);
        if (GamePlayManager.Instance?.Joystick is { } stick)
        {
            stick.Enabled = false;
        }
    }

    private void Unpause()
    {
        // Without a matching Pause, the saved value would overwrite a time scale that this popup
        // never changed.
        if (!paused)
        {
            return;
        }

        paused = false;
        Runtime.Time.TimeScale = savedTimeScale;
        AudioAssistant.instance?.Duck(false);
        // The stick returns only to a race still in progress with a living player; after
        // QuitToLobby isPlaying is false and it stays off.
        if (Context.isPlaying && GamePlayManager.Instance?.Joystick is { } stick && GamePlayManager.Instance.charracterPlayer is { isDead: false })
        {
            stick.Enabled = true;
        }
    }
}
