/*
 * Runs short scripted races and checks which sound ids turn up in AudioAssistant.MixBuffer. One
 * test causes a single event by calling into the match, a bot or a box, then reads the buffer at
 * once. The other lets the player climb from the ground to the next floor, gathering the buffer
 * into a set while frames pass, then repeats the climb with a bot and expects silence. The two
 * climbs use separate races, the first disposed before the second is made, and share just the set,
 * which is emptied in between.
 */
using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Game.Agents;
using Brickway.Game.Bots;
using Brickway.Game.Bots.States;
using Brickway.Game.Core.Audio;
using Brickway.Game.Tests.Agents;
using Brickway.Game.Tests.Bots;

namespace Brickway.Game.Tests.Core.Audio;

/// <summary>Which sound each event of a race plays: the id the mixer starts at that moment.</summary>
public class GameSoundTests
{
    public enum RaceEvent
    {
        Victory,
        Defeat,
        Fall,
        KnockDown,
        Swing,
        BoxBroken,
    }

    [Theory]
    [InlineData(RaceEvent.Victory, TYPE_SOUND.VICTORY)]
    [InlineData(RaceEvent.Defeat, TYPE_SOUND.DEFEAT)]
    [InlineData(RaceEvent.Fall, TYPE_SOUND.FALLING)]
    [InlineData(RaceEvent.KnockDown, TYPE_SOUND.ON_HIT)]
    [InlineData(RaceEvent.Swing, TYPE_SOUND.ATTACK)]
    [InlineData(RaceEvent.BoxBroken, TYPE_SOUND.HIT_BOX)]
    public void Each_race_event_plays_its_own_sound(RaceEvent happening, TYPE_SOUND expected)
    {
        using Race race = Race.OnLevel1();
        race.Start();
        race.Seconds(0.2f);
        // The id must be missing once the race has started, otherwise the check after the event
        // would pass on a sound that was already in the mix.
        Assert.DoesNotContain(expected, AudioAssistant.MixBuffer);

        switch (happening)
        {
            case RaceEvent.Victory:
                race.Match.OnVictory();
                break;
            case RaceEvent.Defeat:
                race.Match.OnDefeat(TypePlayer.Player3);
                break;
            case RaceEvent.Fall:
                race.Match.OnFall();
                break;
            case RaceEvent.KnockDown:
                // The hit comes from a point one unit along +X from where bot 3 itself stands.
                race.Bot(3).GetHit(race.Bot(3).Node.Position + Vector3.UnitX);
                break;
            case RaceEvent.Swing:
                race.Bot(4).Attack();
                break;
            case RaceEvent.BoxBroken:
                // Takes the first slot of floor 0 that holds a box; First throws if there is none,
                // so a map without boxes fails here and not at the sound check.
                race.Map.listSlotBox[0].First(s => s.isContainBox).ActiveBox();
                break;
        }

        // No frame is run after the event, so the sound has to be in the buffer by the time the
        // triggering call returns.
        Assert.Contains(expected, AudioAssistant.MixBuffer);
    }

    /// <summary>
    /// The player's own climb pays its steps with the bridge sound and its first arrival on the floor above with the
    /// victory sound; a bot doing the same is silent (the bridge, pick-up and arrival sounds are the player's alone).
    /// </summary>
    [Fact]
    public void Paying_steps_and_reaching_a_floor_sound_for_the_player_and_not_for_a_bot()
    {
        var heard = new HashSet<TYPE_SOUND>();
        using (Race race = Race.OnLevel1())
        {
            race.Start(bricks: 20);
            race.ClearBoxes(0);
            race.Place(race.Player, new Vector3(0f, 0f, 14.5f));
            race.KeyDown(Key.W);
            // Stops on arrival or after 300 frames; the platform check after the loop tells the
            // two apart.
            for (int frame = 0; frame < 300 && race.Player.Platform == 0; frame++)
            {
                race.Step();
                heard.UnionWith(AudioAssistant.MixBuffer);
            }

            race.KeyUp(Key.W);
            // Five more frames are run and the buffer is read again, so a sound that begins just
            // after arrival is still heard.
            race.Step(5);
            heard.UnionWith(AudioAssistant.MixBuffer);
            Assert.Equal(1, race.Player.Platform);
        }

        Assert.Contains(TYPE_SOUND.CREATE_BRIDGE, heard);
        Assert.Contains(TYPE_SOUND.VICTORY, heard);

        heard.Clear();
        using (BotRace race = BotRace.OnLevel())
        {
            Bot bot = race.StartAlone(2, new Vector3(0f, 0f, 15.2f));
            bot.BlockCount = 20;
            bot.RandomStat.NextBlockCountToGoal = 99;
            bot.targetBridge = race.MiddleBridge;
            bot.SetState(new BuildBridgeState(bot));
            // The condition also does the listening: it adds the current buffer to the set when it
            // is evaluated. The climb must succeed within 4 seconds, or the silence checked below
            // would prove nothing.
            Assert.True(race.RunUntil(() => { heard.UnionWith(AudioAssistant.MixBuffer); return bot.Platform == 1; }, 4f));
            race.Step(5);
            heard.UnionWith(AudioAssistant.MixBuffer);
        }

        Assert.DoesNotContain(TYPE_SOUND.CREATE_BRIDGE, heard);
        Assert.DoesNotContain(TYPE_SOUND.VICTORY, heard);
        Assert.DoesNotContain(TYPE_SOUND.POP_1, heard);
    }
}
