using System.Globalization;
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Tweening;
using Brickway.Engine.UI;
using Brickway.Game.Core.Audio;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.UI;
using Brickway.Game.World;
using Brickway.Services;
using Mardok.Sdk.Services.Ads;

namespace Brickway.Game.Screens;

/// <summary>
/// The won race: the level, the pips of its group of three, this map and the next, and the gold. The plain reward
/// ("… is enough", usable after 2 s) pays at once, goes on to the lobby and asks for an interstitial; the swinging
/// needle picks ×2, ×3 or ×5 for a rewarded video, paid when the video's reward arrives.
/// </summary>
public sealed partial class VictoryScreen : UIPanel
{
    public const string RewardPlacement = "vicvory_gold";
    public const string EnoughPlacement = "victory_enough";

    public static VictoryScreen? Instance
    {
        get => PerRuntime<VictoryScreen>.Value;
        private set => PerRuntime<VictoryScreen>.Value = value;
    }

    public GameData? data;
    public SceneNode[] objLevel = [];
    public UIText? txtLevel;
    public UIText? txtGoldAds;
    public UIText? txtGold;
    public UIText? txtMyGold;
    public RectTransform? tfBonus;
    public UIImage? imgMapBefore;
    public UIImage? imgMapAfter;
    public Button? btnEnough;
    public Button? btnAds;
    public UIText? txtMapBefore;
    public UIText? txtMapAfter;
    public long goldReward = 250;
    public readonly List<string> lsGold = new();

    private Tween? needle;
    private Action? updateBonus;
    private Action<int>? onCompleteAds;

    /// <summary>The reward has been paid (either way); nothing on the screen pays again.</summary>
    private bool paid;

    public override UI_PANEL GetID() => UI_PANEL.VictoryScreen;

    /// <summary>The plain reward of a level: <c>Level</c> × (<c>Diff</c> + 1) × 25 + 225, in 64 bits (a level's reward never wraps).</summary>
    public static long GoldReward(int level, int diff) => ((long)level * (diff + 1) * 25) + 225;

    /// <summary>The multiplier zone of a needle at <paramref name="z"/> degrees (its local turn about z): ×5 near the middle, ×3, then ×2 at the ends.</summary>
    public static int ZoneIndex(float z)
    {
        z %= 360f;
        if (z < 0f)
        {
            z += 360f;
        }

        return z < 15f || z > 345f ? 2 : z < 47f || z > 313f ? 1 : 0;
    }

    public static VictoryScreen? Show()
    {
        Instance = GUIManager.Instance?.NewPanel(UI_PANEL.VictoryScreen) as VictoryScreen;
        Instance?.OnAppear();
        return Instance;
    }

    public void OnAppear()
    {
        if (!Appear())
        {
            return;
        }

        paid = false;
        if (btnEnough is not null)
        {
            btnEnough.Interactable = false;
        }

        if (btnAds is not null)
        {
            btnAds.Interactable = true;
        }

        data = GameManager.Instance!.Data;
        txtLevel!.Text = "Level " + data.Level.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < objLevel.Length; i++)
        {
            objLevel[i].SetActive(i < data.Diff - 1);
        }

        goldReward = GoldReward(data.Level, data.Diff);
        txtGold!.Text = goldReward.ToString(CultureInfo.InvariantCulture) + " is enough";
        txtMyGold!.Text = GUIManager.Format(data.Money);
        lsGold.Clear();
        foreach (long times in new long[] { 2, 3, 5 })
        {
            lsGold.Add((goldReward * times).ToString(CultureInfo.InvariantCulture));
        }

        needle?.Pause();
        if (tfBonus is not null)
        {
            tfBonus.Node.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            updateBonus ??= OnUpdateBonus;
            needle = tfBonus.Node.TweenLocalRotation(new Vector3(0f, 0f, -90f), 0.7f)
                .SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear).OnStep(updateBonus);
            OnUpdateBonus();
        }

        if (GameManager.Instance.CanVibrate())
        {
            Runtime.GetService<IHaptics>()?.Notify(HapticNotification.Success);
        }

        ShowMaps(data.Level);
        StartRoutine(EnableButtonRetry());
        Invoke(nameof(ChangeImgLevel), ChangeImgLevel, 1f);
    }

    public void ChangeImgLevel()
    {
        for (int i = 0; i < objLevel.Length; i++)
        {
            objLevel[i].SetActive(data!.Diff == 0 || i < data.Diff);
        }
    }

    public void OnUpdateBonus()
    {
        if (tfBonus is not null && txtGoldAds is not null && lsGold.Count == 3)
        {
            txtGoldAds.Text = lsGold[ZoneIndex(tfBonus.Node.LocalEulerAngles.Z)];
        }
    }

    public void OnClickAds()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        needle?.Pause();
        onCompleteAds ??= OnCompleteAds;
        AdManager.Instance?.ShowAdsReward(onCompleteAds, RewardPlacement, true);
    }

    /// <summary>The video's reward: the amount the needle was frozen on replaces the plain reward.</summary>
    public void OnCompleteAds(int result)
    {
        if (paid)
        {
            return;
        }

        paid = true;
        long bonus = long.TryParse(txtGoldAds?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long b) ? b : 0;
        long before = data!.Money;
        data.AddGold(bonus);
        AnimTextMyGold(before, data.Money);
        Database.SaveData();

        // Paid once: neither button pays again while the next level is on its way.
        if (btnEnough is not null)
        {
            btnEnough.Interactable = false;
        }

        if (btnAds is not null)
        {
            btnAds.Interactable = false;
        }

        Invoke(nameof(NextLevel), NextLevel, 1.5f);
    }

    public void OnClickEnough()
    {
        if (paid)
        {
            return;
        }

        paid = true;
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        long before = data!.Money;
        data.AddGold(goldReward);
        AnimTextMyGold(before, data.Money);
        Database.SaveData();
        MapController.Instance?.LoadMapByLevel();
        MainScreen.Show();
        AdManager.Instance?.ShowInterstitial(EnoughPlacement, 1);
    }

    public void NextLevel()
    {
        MapController.Instance?.LoadMapByLevel();
        MainScreen.Show();
    }

    public override void Close()
    {
        needle?.Pause();
        base.Close();
        GamePlayManager.Instance?.objFirework?.SetActive(false);
    }

    public void AnimTextMyGold(long old, long newG)
    {
        if (txtMyGold is not null)
        {
            Utils.ChangeText(txtMyGold, old, newG, 0.5f);
        }
    }

    private System.Collections.IEnumerator EnableButtonRetry()
    {
        yield return Core.Helpers.Yielders.Get(2f);
        if (btnEnough is not null && !paid)
        {
            btnEnough.Interactable = true;
        }
    }

    /// <summary>The map number of a level (levels go in groups of three, the maps round again): before and after the win.</summary>
    public static (int Before, int After) MapIndex(int levelWon, int maps) => EndScreenParts.MapIndex(levelWon, maps);

    private void ShowMaps(int level) => EndScreenParts.ShowMaps(level, imgMapBefore, txtMapBefore, imgMapAfter, txtMapAfter);
}
