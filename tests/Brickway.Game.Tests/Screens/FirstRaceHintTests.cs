/*
 * Plays four races in a row as a new player to see that the hint comes up in the first three,
 * leaves by itself and stays away in the fourth. Each round starts from the lobby and gives the
 * race up through the pause, so the next round finds a lobby again. A second test parses stored
 * records to see which race count a player without one is given.
 */
using Brickway.Engine.Input;
using Brickway.Engine.UI;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens.Popups;

namespace Brickway.Game.Tests.Screens;

public sealed class FirstRaceHintTests
{
    [Fact]
    public void A_new_players_first_three_races_show_the_hint_from_the_start_through_play_at_the_top_of_the_view_and_the_fourth_does_not()
    {
        using GameHarness game = GameHarness.BootToMap();
        for (int race = 1; race <= 4; race++)
        {
            game.Press(Key.Enter);
            Assert.True(Context.isPlaying);
            // The race is counted as it starts, so the first one already reads 1 while it runs.
            Assert.Equal(race, GameManager.Instance!.Data.Races);
            if (race == 4)
            {
                Assert.Null(PopupTut.Instance);
                break;
            }

            // Running all the while, the hint stays its few seconds, then goes.
            PopupTut hint = PopupTut.Instance!;
            game.Host.Input.KeyDown(Key.W);
            // Half a second short of the hint's time, and the further second below ends half a
            // second past it, so the two checks bracket the moment it goes.
            game.Host.RunSeconds(PopupTut.StartSeconds - 0.5f);
            Assert.True(hint.Node.ActiveSelf && PopupTut.Instance is not null, $"race {race}: the hint went while the player ran");
            Rect plate = hint.Node.FindDeep("Plate")!.GetComponent<RectTransform>()!.LastRect;
            Assert.True(plate.Y + plate.Height < 0.3f * UILayout.CanvasRect(game.Runtime.Display).Height, "the hint is not at the top of the view");
            game.Host.RunSeconds(1f);
            Assert.Null(PopupTut.Instance);
            game.Host.Input.KeyUp(Key.W);

            // Given up from the pause, back to the lobby for the next one.
            game.Press(Key.Escape);
            PopupPause.Instance!.btnLobby!.Submit();
            game.RunUntilMapBuilt();
        }
    }

    /// <summary>
    /// Without a count, level 1 gives 0 and the hints are still to come; level 5 gives
    /// StartHintRaces, as if they had been shown. A stored count is kept whatever the level.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\":1}", 0)]
    [InlineData("{\"Level\":5}", GameData.StartHintRaces)]
    [InlineData("{\"Level\":5,\"Races\":1}", 1)]
    public void A_record_from_before_races_were_counted_is_a_new_players_only_on_the_first_level(string record, int races)
    {
        Assert.True(Database.TryParse(record, out GameData? data, out _));
        Assert.Equal(races, data!.Races);
    }
}
