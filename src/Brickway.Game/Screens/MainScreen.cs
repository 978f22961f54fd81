using System.Globalization;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Agents;
using Brickway.Game.Core.Audio;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Daily;
using Brickway.Game.Screens.Popups;
using Brickway.Game.UI;
using Brickway.Game.World;
using Brickway.Services;
using Mardok.Sdk.Services.Ads;

namespace Brickway.Game.Screens;

/// <summary>
/// The lobby over the level between matches: level, gold, the editable name, the start-brick upgrade (for gold, or
/// for a rewarded video when the gold is short), the 5-brick offer, settings, and the play button (the panel's
/// primary button, so Enter plays). It asks for the banner on every appearance and closes when a match starts.
/// </summary>
public sealed partial class MainScreen : UIPanel
{
    public const int UpgradeBase = 1000;
    public const int UpgradeStep = 400;

    public static MainScreen? Instance
    {
        get => PerRuntime<MainScreen>.Value;
        private set => PerRuntime<MainScreen>.Value = value;
    }

    public UIText? currentLevel;
    public UIText? goldLb;
    public InputField? nameLb;
    public UIParticleBurst? fx;
    public SceneNode? freeGroup;
    public SceneNode? priceGroup;
    public UIText? costLb;
    public UIText? levelUpgradeLb;
    public Agent? myPlayer;

    public Button? playButton;
    public Button? upgradeButton;
    public Button? bonusButton;
    public Button? settingButton;

    /// <summary>Opens the day's race (see <see cref="DailyRace"/>).</summary>
    public Button? dailyButton;

    private bool shown;
    private Action<int>? onCompleteAds;
    private Action<int>? onCompleteAdsUpgrade;

    public override UI_PANEL GetID() => UI_PANEL.MainScreen;

    /// <summary>The price of the next start-brick upgrade: <c>StartBlock</c> × 400 + 1000 gold.</summary>
    public static long UpgradePrice(int startBlock) => ((long)startBlock * UpgradeStep) + UpgradeBase;

    public static MainScreen? Show()
    {
        Instance = GUIManager.Instance?.NewPanel(UI_PANEL.MainScreen) as MainScreen;
        Instance?.OnAppear();
        return Instance;
    }

    public void OnAppear()
    {
        if (!Appear())
        {
            return;
        }

        shown = true;
        Init();
        if (GameRuntime.Options?.Offers(LobbyExtras.Banner) == true)
        {
            AdManager.Instance?.ShowBanner(1);
        }

        EventGlobalManager.Instance?.OnChangeName.Dispatch();
    }

    public void Init()
    {
        GameData data = Data;
        if (currentLevel is not null)
        {
            currentLevel.Text = "Level " + data.Level.ToString(CultureInfo.InvariantCulture);
        }

        if (goldLb is not null)
        {
            goldLb.Text = data.Money.ToString(CultureInfo.InvariantCulture);
        }

        if (nameLb is not null && !nameLb.IsEditing)
        {
            nameLb.Text = data.Name;
        }

        InitUpgrade();
    }

    public void InitUpgrade()
    {
        GameData data = Data;
        if (levelUpgradeLb is not null)
        {
            levelUpgradeLb.Text = "Level " + (data.StartBlock + 1).ToString(CultureInfo.InvariantCulture);
        }

        long price = UpgradePrice(data.StartBlock);
        bool free = data.Money < price;
        freeGroup?.SetActive(free);
        priceGroup?.SetActive(!free);
        if (!free && costLb is not null)
        {
            costLb.Text = GUIManager.Format(price);
        }
    }

    /// <summary>The name field's edit: any text, the empty one too, is saved and shown on every name label.</summary>
    public void ChangeName()
    {
        // An edit still open as the game closes ends when the field goes away, after the record has gone.
        if (GameManager.Instance is null)
        {
            return;
        }

        Data.Name = nameLb?.Text ?? string.Empty;
        Database.SaveData();
        EventGlobalManager.Instance?.OnChangeName.Dispatch();
    }

    /// <summary>The day's race: the same for everyone today; it pays no gold, moves no level and shows no ad.</summary>
    public void StartDaily()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        DailyRace.Begin();
    }

    public void StartGamePlay()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        if (Runtime.GetService<INetworkReachability>()?.IsReachable == false)
        {
            PopupNointernet.Show();
            return;
        }

        if (StartMatch(Data.StartBlock))
        {
            EventGlobalManager.Instance?.OnStartMatch.Dispatch();
        }
    }

    public void OpenSetting()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        PopupSetting.Show();
    }

    public void WatchAdsFor5Blocks()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        onCompleteAds ??= OnCompleteAds;
        AdManager.Instance?.ShowAdsReward(onCompleteAds, "Bonus5Brick", true);
    }

    /// <summary>The 5-brick offer's reward: the match starts with five bricks more.</summary>
    public void OnCompleteAds(int result) => StartMatch(Data.StartBlock + 5);

    public void UpgradeStartBlock()
    {
        AudioAssistant.Shot(TYPE_SOUND.LEVEL_UP);
        GameData data = Data;
        long price = UpgradePrice(data.StartBlock);
        if (data.StartBlock >= GameData.MaxStartBlock)
        {
            return;
        }

        if (data.Money < price)
        {
            WatchAdsForUpgrade();
            return;
        }

        data.Money -= price;
        CountUpgrade();
    }

    public void WatchAdsForUpgrade()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        onCompleteAdsUpgrade ??= OnCompleteAdsUpgrade;
        AdManager.Instance?.ShowAdsReward(onCompleteAdsUpgrade, "UpgradeStartBlock", true);
    }

    /// <summary>The upgrade's reward: one start brick more, no gold taken.</summary>
    public void OnCompleteAdsUpgrade(int result) => CountUpgrade();

    /// <summary>The player's runner in the lobby carries the new number of start bricks at once.</summary>
    public void UpgradePlayerVisual()
    {
        myPlayer ??= GamePlayManager.Instance?.ListPlayer.Count > 0 ? GamePlayManager.Instance.ListPlayer[0] : null;
        if (myPlayer is null)
        {
            return;
        }

        myPlayer.BlockCount = Data.StartBlock;
        myPlayer.UpdateWeaponLength();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        shown = false;
    }

    /// <summary>A lobby never stands over a running race: a match started any other way closes it too.</summary>
    protected override void Update()
    {
        if (Context.isPlaying && shown)
        {
            Close();
        }
    }

    private static GameData Data => GameManager.Instance!.Data;

    /// <summary>The match with <paramref name="bricks"/> in hand, the stick on, the lobby closed; false when there is no race scene.</summary>
    private bool StartMatch(int bricks)
    {
        if (GamePlayManager.Instance is not GamePlayManager match)
        {
            return false;
        }

        if (!match.StartGamePlay(bricks))
        {
            return false;
        }

        // A new player's first races teach the controls from the start.
        GameData data = Data;
        if (data.Races < GameData.StartHintRaces)
        {
            PopupTut.ShowAtStart();
        }

        data.Races = data.Races == int.MaxValue ? data.Races : data.Races + 1;
        Database.SaveData();

        if (match.Joystick is Canvas stick)
        {
            stick.Enabled = true;
        }

        Close();
        return true;
    }

    /// <summary>One start brick more (paid for already): saved, shown on the runner's stack, celebrated, labels refreshed.</summary>
    private void CountUpgrade()
    {
        Data.StartBlock = Math.Min(Data.StartBlock + 1, GameData.MaxStartBlock);
        Database.SaveData();
        UpgradePlayerVisual();
        fx?.Emit(40);
        Init();
    }
}
