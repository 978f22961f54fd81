/*
 * Shows the result of a finished daily race together with the player's recent record. Build lays
 * out the card and creates one mark per kept day; Show fetches the panel, makes it the current
 * instance and has Fill write the labels and colour the marks from DailyRace.Record. Everything is
 * counted from the plan's date, not from the clock, so a race that ends after midnight still
 * belongs to its own day. The two buttons close the popup before they start the race again or
 * return to the lobby.
 */
using System.Globalization;
using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Content;
using Brickway.Game.Core.Audio;
using Brickway.Game.Core.Statics;
using Brickway.Game.Daily;
using Brickway.Game.UI;
using Brickway.Game.World;

namespace Brickway.Game.Screens.Popups;

/// <summary>
/// The end of a daily race: how it went, the day's best winning time, the days in a row played and the last 30 days
/// as marks (a win green, a race without one grey, a day not played empty); AGAIN races the day's race once more,
/// LOBBY goes back to the saved level's map.
/// </summary>
public sealed class PopupDaily : UIPanel
{
    public UIText? txtDate;
    public UIText? txtResult;
    public UIText? txtBest;
    public UIText? txtStreak;
    public Button? btnAgain;
    public Button? btnLobby;
    /// <summary>
    /// Oldest day first, in the order Build adds them. Fill turns an index into a date, so this
    /// order must not change.
    /// </summary>
    public readonly List<UIImage> dayMarks = new();

    private static readonly Color Won = Palette.ButtonGreen;
    private static readonly Color Played = Color.FromHex("#A9B0C4");
    private static readonly Color Missed = Color.FromHex("#E4E7EF");

    public static PopupDaily? Instance
    {
        get => PerRuntime<PopupDaily>.Value;
        private set => PerRuntime<PopupDaily>.Value = value;
    }

    public override UI_PANEL GetID() => UI_PANEL.PopupDaily;

    /// <summary>
    /// Fill runs whatever Appear returns, so a popup that is already up gets the new result as
    /// well. Returns null, leaving Instance alone, when no panel could be had.
    /// </summary>
    public static PopupDaily? Show(DailyPlan plan, bool won, float seconds)
    {
        if (GUIManager.Instance?.NewPanel(UI_PANEL.PopupDaily) is not PopupDaily popup)
        {
            return null;
        }

        Instance = popup;
        popup.Appear();
        popup.Fill(plan, won, seconds);
        return popup;
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        // Clears the slot only if it still holds this popup; a newer one that has taken it stays
        // registered.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The popup's node tree: a shade over the podium and a card with the result, the marks and the two buttons.</summary>
    public static UIPanel Build(SceneNode layer)
    {
        PopupDaily popup = PanelFrame.Open<PopupDaily>(layer, ANIM_IN.FROM_SCALE, 0.25f, ANIM_OUT.FADE_ALPHA, 0.2f);
        RectTransform root = popup.Root!;
        PanelFrame.Shade(root, Palette.Shadow.WithAlpha(0.35f));
        UIImage card = PanelFrame.Card(root, new Vector2(0.5f, 0.5f), new Vector2(880f, 980f));
        SceneNode c = card.Node;

        UIText title = NodeBuilder.Text(c, "Title", "DAILY RACE", 72f, Palette.CardText);
        title.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(700f, 90f));
        popup.txtDate = Line(c, "Date", 44f, 130f);
        popup.txtResult = Line(c, "Result", 60f, 220f);
        popup.txtBest = Line(c, "Best", 48f, 330f);
        popup.txtStreak = Line(c, "Streak", 48f, 410f);

        // The last 30 days, oldest first, in three rows of ten.
        for (int i = 0; i < DailyRecord.KeptDays; i++)
        {
            UIImage mark = NodeBuilder.Image(c, "Day" + i.ToString(CultureInfo.InvariantCulture), Missed, ImageShape.Circle);
            mark.RaycastTarget = false;
            // x is the centre of a mark 48 wide, hence the 24 taken off below, while y is its top
            // edge. Mark 13 lands in column 3 of row 1: x = 140 + 198 = 338, y = 510 + 66 = 576.
            float x = 140f + ((i % 10) * 66f);
            float y = 510f + ((i / 10) * 66f);
            mark.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), new Vector2(x - 24f, y), new Vector2(48f, 48f));
            popup.dayMarks.Add(mark);
        }

        popup.btnAgain = NodeBuilder.Button(c, "Again", "AGAIN", Palette.ButtonBlue, 56f);
        popup.btnAgain.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 1f), new Vector2(-200f, -50f), new Vector2(340f, 130f));
        popup.btnAgain.OnClick.AddListener(popup.Again);
        popup.btnLobby = NodeBuilder.Button(c, "Lobby", "LOBBY", Palette.ButtonGreen, 56f);
        popup.btnLobby.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 1f), new Vector2(200f, -50f), new Vector2(340f, 130f));
        popup.btnLobby.OnClick.AddListener(popup.Lobby);
        // Both Enter and Esc lead to the lobby, so racing again takes a deliberate press of AGAIN.
        popup.PrimaryButton = popup.btnLobby;
        popup.CloseButton = popup.btnLobby;
        return popup;
    }

    /// <summary>The labels and marks for a race of <paramref name="plan"/> just ended.</summary>
    public void Fill(DailyPlan plan, bool won, float seconds)
    {
        DailyRecord record = DailyRace.Record;
        DailyDay? today = record.Day(plan.Date);
        Set(txtDate, plan.Date.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture));
        Set(txtResult, won ? "You won in " + Clock(seconds) + "!" : "Not won this time");
        // Best is missing both when the day has no entry and when it was played without a win;
        // either way the label says there is no win yet.
        Set(txtBest, today?.Best is { } best ? "Best today: " + Clock(best) : "No win yet today");
        int streak = record.Streak(plan.Date);
        Set(txtStreak, streak == 1 ? "1 day in a row" : streak.ToString(CultureInfo.InvariantCulture) + " days in a row");
        for (int i = 0; i < dayMarks.Count; i++)
        {
            // The last mark is the race's day and the first lies Count - 1 days earlier: with 30
            // marks, index 0 is 29 days back and index 29 is the day itself.
            DateOnly day = plan.Date.AddDays(i - (dayMarks.Count - 1));
            DailyDay? played = record.Day(day);
            // The order of the tests matters: no entry means not played, an entry without a best
            // time means played but not won, and the rest are wins.
            dayMarks[i].Color = played is null ? Missed : played.Best is null ? Played : Won;
        }
    }

    /// <summary>Minutes, seconds and tenths: 0:43.2.</summary>
    public static string Clock(float seconds)
    {
        // Rounding to whole tenths before splitting lets the carry reach the minutes: 59.96 s
        // becomes 600 tenths and reads 1:00.0, not 0:60.0. Likewise 125 s gives 1250 tenths, which
        // is 2 minutes, 5 seconds and 0 tenths, or 2:05.0.
        int tenths = (int)MathF.Round(seconds * 10f);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }

    public void Again()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        Close();
        DailyRace.Begin();
    }

    /// <summary>
    /// The map of the saved level is loaded before the lobby is shown, since the lobby lies over
    /// the level and lets it show through.
    /// </summary>
    public void Lobby()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        Close();
        MapController.Instance?.LoadMapByLevel();
        MainScreen.Show();
    }

    /// <summary>
    /// A centred line whose box is 1.6 times the font size high, with text that may shrink to 0.6
    /// of it. The result line at size 60 takes 96 from 220 down to 316, just above the next line at
    /// 330; a larger size needs the tops below it moved.
    /// </summary>
    private static UIText Line(SceneNode card, string name, float size, float top)
    {
        UIText text = NodeBuilder.Text(card, name, string.Empty, size, Palette.CardText);
        text.BestFit = true;
        text.MinFontSize = size * 0.6f;
        text.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(780f, size * 1.6f));
        return text;
    }

    private static void Set(UIText? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
