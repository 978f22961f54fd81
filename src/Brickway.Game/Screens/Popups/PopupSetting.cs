using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Content;
using Brickway.Game.Core.Audio;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Settings;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.UI;
using Brickway.Services;

namespace Brickway.Game.Screens.Popups;

/// <summary>
/// Sound and vibration, switched on and off and saved at once. Each switch shows its "on" mark (first child) or its
/// "off" mark (second child). Where the machine has no vibration motor the vibration switch is greyed and says so.
/// Below them, this desktop build's own settings, kept in settings.json: reduced motion, and the controls — a key for
/// each way of running and for the swing, chosen by pressing the key's button and then the key.
/// </summary>
public sealed class PopupSetting : UIPanel
{
    public const string VibrationUnavailable = "Vibration: not available here";
    public const string PressAKey = "Press a key";

    public static PopupSetting? Instance
    {
        get => PerRuntime<PopupSetting>.Value;
        private set => PerRuntime<PopupSetting>.Value = value;
    }

    public Button? CloseBG;
    public Button? btnVibrate;
    public Button? btnSound;
    public UIText? vibrateLabel;
    public Button? btnMotion;
    public Button? btnResetKeys;
    public Button? btnSmaller;
    public Button? btnLarger;
    public UIText? sizeLabel;
    public GameData? data;

    /// <summary>The key buttons, one per action in the order the actions are listed.</summary>
    public readonly List<KeyCapture> keyButtons = new();

    // Each key button's caption, in the same order.
    private readonly List<UIText> keyCaptions = new();

    /// <summary>Why the last key chosen was not taken; empty when it was.</summary>
    public UIText? keyMessage;

    private Action? close;

    public override UI_PANEL GetID() => UI_PANEL.PopupSetting;

    /// <summary>
    /// Returns null, and leaves Instance null, when there is no GUIManager or it gives back
    /// something other than a PopupSetting.
    /// </summary>
    public static PopupSetting? Show()
    {
        Instance = GUIManager.Instance?.NewPanel(UI_PANEL.PopupSetting) as PopupSetting;
        Instance?.OnAppear();
        return Instance;
    }

    /// <summary>The popup's node tree: a dimmed background that closes it, and a card with the two switches.</summary>
    public static UIPanel Build(SceneNode layer)
    {
        PopupSetting popup = PanelFrame.Open<PopupSetting>(layer, ANIM_IN.FROM_SCALE, 0.25f, ANIM_OUT.FADE_ALPHA, 0.2f);
        RectTransform root = popup.Root!;

        // It opens over the pause too, where game time stands still.
        popup.unscaleTime = true;

        UIImage dim = PanelFrame.Shade(root, Palette.Shadow.WithAlpha(0.5f), "CloseBG");
        popup.CloseBG = dim.Node.AddComponent<Button>();
        popup.CloseBG.PressScale = 1f;

        UIImage card = PanelFrame.Card(root, new Vector2(0.5f, 0.5f), new Vector2(860f, 1700f));
        UIText title = NodeBuilder.Text(card.Node, "Title", "SETTINGS", 70f, Palette.CardText);
        title.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(600f, 90f));

        Button close = NodeBuilder.Button(card.Node, "Close", string.Empty, Palette.ButtonRed);
        close.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(100f, 100f));
        NodeBuilder.Icon(close.Node, "Cross", Icons.Close, 64f);
        popup.CloseButton = close;

        // Enter closes it too: the switches take effect at once, so there is nothing else to confirm.
        popup.PrimaryButton = close;

        popup.btnSound = Switch(card.Node, "Sound", "Sound", Icons.SoundOn, Icons.SoundOff, 190f, out _);
        popup.btnSound.OnClick.AddListener(popup.SwitchSound);
        popup.btnVibrate = Switch(card.Node, "Vibrate", "Vibration", Icons.VibrateOn, Icons.VibrateOff, 380f, out popup.vibrateLabel);
        popup.btnVibrate.OnClick.AddListener(popup.SwitchVibrate);
        popup.btnMotion = Switch(card.Node, "Motion", "Reduced motion", Icons.Check, Icons.Close, 570f, out _);
        popup.btnMotion.OnClick.AddListener(popup.SwitchMotion);
        BuildSize(popup, card.Node, 750f);
        BuildControls(popup, card.Node, 910f);
        return popup;
    }

    /// <summary>The interface size: its name, a smaller and a larger button, and the size in between.</summary>
    private static void BuildSize(PopupSetting popup, SceneNode card, float top)
    {
        UIText label = NodeBuilder.Text(card, "SizeLabel", "Interface size", 56f, Palette.CardText);
        label.Align = TextAlign.Left;
        label.BestFit = true;
        label.MinFontSize = 30f;
        label.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), new Vector2(70f, top + 15f), new Vector2(380f, 80f));
        popup.btnSmaller = NodeBuilder.Button(card, "Smaller", "-", Palette.ButtonBlue, 64f);
        popup.btnSmaller.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0f), new Vector2(-350f, top), new Vector2(110f, 110f));
        popup.btnSmaller.OnClick.AddListener(() => popup.ChangeSize(-PlayerSettings.ScaleStep));
        popup.sizeLabel = NodeBuilder.Text(card, "Size", "100 %", 48f, Palette.CardText);
        popup.sizeLabel.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0f), new Vector2(-190f, top + 15f), new Vector2(150f, 80f));
        popup.btnLarger = NodeBuilder.Button(card, "Larger", "+", Palette.ButtonBlue, 64f);
        popup.btnLarger.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0f), new Vector2(-70f, top), new Vector2(110f, 110f));
        popup.btnLarger.OnClick.AddListener(() => popup.ChangeSize(PlayerSettings.ScaleStep));
    }

    /// <summary>The controls: a header with a reset, then a row per action (its name, its key's button), then a line for refusals.</summary>
    private static void BuildControls(PopupSetting popup, SceneNode card, float top)
    {
        UIText header = NodeBuilder.Text(card, "Controls", "CONTROLS", 56f, Palette.CardText);
        header.Align = TextAlign.Left;
        header.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), new Vector2(70f, top), new Vector2(420f, 80f));
        popup.btnResetKeys = NodeBuilder.Button(card, "ResetKeys", "RESET", Palette.ButtonBlue, 40f);
        popup.btnResetKeys.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0f), new Vector2(-70f, top), new Vector2(220f, 80f));
        popup.btnResetKeys.OnClick.AddListener(popup.ResetKeys);

        float y = top + 110f;
        foreach (InputAction action in KeyBindings.Actions)
        {
            UIText label = NodeBuilder.Text(card, action + "Label", KeyNames.Of(action), 48f, Palette.CardText);
            label.Align = TextAlign.Left;
            label.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), new Vector2(70f, y + 5f), new Vector2(420f, 80f));

            UIImage body = NodeBuilder.Image(card, action + "Key", Palette.ButtonBlue, ImageShape.RoundedRectangle);
            body.CornerRadius = 28f;
            body.ShadowColor = Palette.Shadow;
            body.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0f), new Vector2(-70f, y), new Vector2(300f, 90f));
            KeyCapture key = body.Node.AddComponent<KeyCapture>();
            key.TargetGraphic = body;
            UIText caption = NodeBuilder.Text(body.Node, "Caption", string.Empty, 44f, Palette.ButtonText);
            caption.Node.GetComponent<RectTransform>()!.Stretch(12f);
            caption.BestFit = true;
            caption.MinFontSize = 24f;
            caption.RaycastTarget = false;
            key.ListeningStarted = () => caption.Text = PressAKey;
            key.KeyChosen = chosen => popup.Choose(action, chosen);
            key.Cancelled = popup.ShowKeys;
            popup.keyButtons.Add(key);
            popup.keyCaptions.Add(caption);
            y += 115f;
        }

        popup.keyMessage = NodeBuilder.Text(card, "KeyMessage", string.Empty, 38f, Palette.ButtonRed);
        popup.keyMessage.BestFit = true;
        popup.keyMessage.MinFontSize = 24f;
        popup.keyMessage.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, y + 5f), new Vector2(760f, 70f));
    }

    public void OnAppear()
    {
        if (!Appear())
        {
            return;
        }

        data = GameManager.Instance?.Data;
        Init();
    }

    /// <summary>Each switch shows "on" exactly at 1 and "off" exactly at 0 (another stored value shows neither).</summary>
    public void Init()
    {
        if (data is null)
        {
            return;
        }

        Marks(btnSound, data.Sound);
        Marks(btnVibrate, data.Vibrate);
        Marks(btnMotion, Runtime.Display.ReducedMotion ? 1 : 0);
        ShowSize();
        if (keyMessage is not null)
        {
            keyMessage.Text = string.Empty;
        }

        ShowKeys();
        bool haptics = Runtime.GetService<IHaptics>()?.IsSupported ?? false;
        if (btnVibrate is not null)
        {
            btnVibrate.Interactable = haptics;
        }

        if (vibrateLabel is not null)
        {
            vibrateLabel.Text = haptics ? "Vibration" : VibrationUnavailable;
        }
    }

    public void SwitchSound()
    {
        if (data is not null)
        {
            // Only 1 turns to 0. A 0 or another number, say 2, becomes 1, so a press on an odd
            // stored value brings back one that has a mark.
            data.Sound = data.Sound == 1 ? 0 : 1;
            Switched(btnSound, data.Sound);
        }
    }

    public void SwitchVibrate()
    {
        if (data is not null)
        {
            data.Vibrate = data.Vibrate == 1 ? 0 : 1;
            Switched(btnVibrate, data.Vibrate);
        }
    }

    /// <summary>Reduced motion on or off: in effect at once, saved in the settings file.</summary>
    public void SwitchMotion()
    {
        PlayerSettings? settings = GameRuntime.Settings;
        if (settings is null)
        {
            return;
        }

        settings.ReducedMotion = !settings.ReducedMotion;
        SaveSettings(settings);
        Marks(btnMotion, settings.ReducedMotion ? 1 : 0);
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
    }

    /// <summary>The interface a step smaller or larger (within 90–150 %): in effect at once, saved in the settings file.</summary>
    public void ChangeSize(int step)
    {
        PlayerSettings? settings = GameRuntime.Settings;
        if (settings is null)
        {
            return;
        }

        settings.SetScale(settings.Scale + step);
        SaveSettings(settings);
        ShowSize();
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
    }

    private void ShowSize()
    {
        int percent = GameRuntime.Settings?.Scale ?? 100;
        if (sizeLabel is not null)
        {
            sizeLabel.Text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        }

        if (btnSmaller is not null)
        {
            btnSmaller.Interactable = percent > PlayerSettings.MinScale;
        }

        if (btnLarger is not null)
        {
            btnLarger.Interactable = percent < PlayerSettings.MaxScale;
        }
    }

    /// <summary>Every action back on its default key, saved.</summary>
    public void ResetKeys()
    {
        PlayerSettings? settings = GameRuntime.Settings;
        if (settings is null)
        {
            return;
        }

        settings.Keys.Reset();
        SaveSettings(settings);
        if (keyMessage is not null)
        {
            keyMessage.Text = string.Empty;
        }

        ShowKeys();
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
    }

    /// <summary>
    /// The key pressed for <paramref name="action"/>: taken and saved, or refused with the reason shown (a key that
    /// keeps its own work, or one another action has).
    /// </summary>
    public void Choose(InputAction action, Key key)
    {
        PlayerSettings? settings = GameRuntime.Settings;
        if (settings is null)
        {
            return;
        }

        string? refused = settings.Keys.TryBind(action, key);
        if (refused is null)
        {
            SaveSettings(settings);
            AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        }

        if (keyMessage is not null)
        {
            keyMessage.Text = refused ?? string.Empty;
        }

        ShowKeys();
    }

    /// <summary>Each key button shows its action's key.</summary>
    public void ShowKeys()
    {
        KeyBindings keys = GameRuntime.Settings?.Keys ?? Runtime.Input.Bindings;
        for (int i = 0; i < keyButtons.Count; i++)
        {
            if (!keyButtons[i].Listening)
            {
                keyCaptions[i].Text = KeyNames.Of(keys[(InputAction)i]);
            }
        }
    }

    public override void Close()
    {
        // The cross and the background both lead here, so either one gives the button sound.
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        base.Close();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        Instance = null;
    }

    public override void RegisterEvent()
    {
        base.RegisterEvent();
        // Kept in a field so that the delegate attached to both buttons is the one removed later.
        close ??= Close;
        (CloseButton as Button)?.OnClick.AddListener(close);
        CloseBG?.OnClick.AddListener(close);
    }

    public override void UnregisterEvent()
    {
        base.UnregisterEvent();
        if (close is not null)
        {
            (CloseButton as Button)?.OnClick.RemoveListener(close);
            CloseBG?.OnClick.RemoveListener(close);
        }
    }

    /// <summary>Saves the settings file and puts its keys and motion into effect in the running game.</summary>
    private void SaveSettings(PlayerSettings settings)
    {
        settings.Apply(Runtime.Input, Runtime.Display);
        settings.Save();
    }

    /// <summary>A switch just flipped: its marks, the record saved, the settings applied, the button's sound.</summary>
    private static void Switched(Button? button, int value)
    {
        // The caller has already stored the new value, so it is in place before the save and the
        // OnUpdateSetting dispatch; the sound is asked for last.
        Marks(button, value);
        Database.SaveData();
        EventGlobalManager.Instance?.OnUpdateSetting.Dispatch();
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
    }

    private static void Marks(Button? button, int value)
    {
        if (button is null || button.Node.Children.Count < 2)
        {
            return;
        }

        button.Node.Children[0].SetActive(value == 1);
        button.Node.Children[1].SetActive(value == 0);
    }

    /// <summary>A row: the switch (its first child the "on" mark, its second the "off" mark) and its label.</summary>
    private static Button Switch(SceneNode card, string name, string caption, string on, string off, float top, out UIText label)
    {
        UIImage body = NodeBuilder.Image(card, name, Palette.ButtonBlue, ImageShape.Circle);
        body.ShadowColor = Palette.Shadow;
        body.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), new Vector2(70f, top), new Vector2(150f, 150f));
        Button button = body.Node.AddComponent<Button>();
        button.TargetGraphic = body;
        // Marks picks these two by position, so a child added before them would be switched in
        // their place.
        NodeBuilder.Icon(body.Node, "On", on, 110f);
        NodeBuilder.Icon(body.Node, "Off", off, 110f);
        label = NodeBuilder.Text(card, name + "Label", caption, 56f, Palette.CardText);
        label.Align = TextAlign.Left;
        // Lets the longer "not available" text shrink, down to size 30, to fit the row.
        label.BestFit = true;
        label.MinFontSize = 30f;
        // The 35 centres the 80-high label on the 150-high switch: (150 - 80) / 2. It starts at
        // 260, 40 past the switch's right edge at 70 + 150 = 220, and ends at 820, 40 short of the
        // 860-wide card's edge.
        label.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), new Vector2(260f, top + 35f), new Vector2(560f, 80f));
        return button;
    }
}
