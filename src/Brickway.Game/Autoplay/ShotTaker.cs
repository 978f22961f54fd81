using Brickway.Engine.SceneGraph;
using Brickway.Game.Agents;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;
using Brickway.Game.UI;
using Brickway.Game.World;

namespace Brickway.Game.Autoplay;

/// <summary>
/// Takes the README's pictures from the real window as a session goes (best with unattended play): the lobby, the
/// start of a race, the player's staircase being built and the podium, each once, then ends the run. Each picture
/// waits a moment after its scene appears, so that the screens' entrances have played.
/// </summary>
public sealed class ShotTaker : Component
{
    /// <summary>Painted steps of the player's that make a staircase worth a picture.</summary>
    public const int StepsForStaircase = 6;

    private readonly Dictionary<string, float> seenAt = new();
    private readonly HashSet<string> taken = new();
    private int quitIn = -1;

    public string Directory { get; set; } = ".";

    public static readonly IReadOnlyList<string> Names = ["lobby", "race-start", "staircase", "podium"];

    protected override void Update()
    {
        if (quitIn >= 0)
        {
            if (quitIn-- == 0)
            {
                Runtime.Quit();
            }

            return;
        }

        // Nothing is taken while a full-screen ad holds the game (it stops game time) or a popup covers it.
        GamePlayManager? match = GamePlayManager.Instance;
        bool clear = Time.TimeScale > 0f && GUIManager.Instance is { showingPopups.Count: 0 };
        // The lobby settles in less than the unattended player's shortest thought, or it may be gone before its picture.
        Consider("lobby", clear && MainScreen.Instance is { } lobby && lobby.Node.ActiveSelf && !Context.isPlaying, AutoPlayer.MinThinkTime - 0.1f);
        Consider("race-start", clear && Context.isPlaying && match is not null && Time.Time - match.RaceStartTime < 2f, 1f);
        Consider("staircase", clear && Context.isPlaying && PlayerSteps() >= StepsForStaircase, 0.3f);
        Consider("podium", clear && match is not null && match.Winner != TypePlayer.NONE, 1.2f);
        if (taken.Count == Names.Count)
        {
            // A few frames for the last picture to be written.
            quitIn = 3;
        }
    }

    private void Consider(string name, bool showing, float settle)
    {
        if (taken.Contains(name))
        {
            return;
        }

        if (!showing)
        {
            seenAt.Remove(name);
            return;
        }

        float now = Time.UnscaledTime;
        if (!seenAt.TryGetValue(name, out float since))
        {
            seenAt[name] = now;
            return;
        }

        if (now - since >= settle && Runtime.Renderer is { } renderer)
        {
            renderer.CaptureNextFrame(Path.Combine(Directory, name + ".png"));
            taken.Add(name);
        }
    }

    private static int PlayerSteps()
    {
        MapController? map = MapController.Instance;
        if (map?.mapData is not { } data)
        {
            return 0;
        }

        int most = 0;
        foreach (BridgeHandrail bridge in data.listHandRail)
        {
            int painted = 0;
            foreach (BridgeStep step in bridge.listStep)
            {
                painted += step.typeBridge == TypePlayer.Player1 ? 1 : 0;
            }

            most = Math.Max(most, painted);
        }

        return most;
    }
}
