using System.Globalization;
using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Input;
using Brickway.Engine.Randomness;
using Brickway.Engine.Rendering;
using Brickway.Engine.UI;

namespace Brickway.Game.Autoplay;

/// <summary>
/// Random input in place of a player's, from a random source of its own seeded with the run's seed: key taps and
/// holds (Enter, Esc, Space, Tab, Shift+Tab, the arrows, WASD), pointer presses, holds and drags at random points and,
/// more often, on the centres of the buttons on screen, two presses in one frame, the pad's buttons and stick, the
/// window losing and regaining focus, full screen and changes of size. Bursts come at human and inhuman rates.
/// Every two minutes it stops playing for 30 s of game time and only presses the primary button of the panel on
/// top, so a session that can be played on always comes back to a race. The last inputs are kept for a report.
/// </summary>
public sealed class MonkeyInput : IInputSource
{
    /// <summary>Seconds of real time between the stretches of primary-only presses.</summary>
    public const float PlaySeconds = 120f;

    /// <summary>Seconds of game time a stretch of primary-only presses lasts.</summary>
    public const float PrimarySeconds = 30f;

    public const int Remembered = 50;

    private static readonly Key[] Keys =
    {
        Key.Enter, Key.Escape, Key.Space, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D,
    };

    private static readonly PadButton[] Pads = { PadButton.South, PadButton.East, PadButton.Up, PadButton.Down, PadButton.Left, PadButton.Right };

    private readonly Runtime runtime;
    private readonly GameRandom random;
    private readonly Queue<string> recent = new();
    private readonly List<(int Frame, Action<InputState> Act)> later = new();
    private readonly List<Selectable> buttons = new();
    private int frame;
    private float played;
    private float primaryUntil = -1f;
    private float nextPrimaryPress;
    private int burst;
    private Vector2 pointer;
    private bool pointerDown;
    private bool focusLost;
    private Vector2 stick;

    public MonkeyInput(Runtime runtime, int seed)
    {
        this.runtime = runtime;
        random = new GameRandom(unchecked((seed * 7919) + 104729));
    }

    /// <summary>True while only the primary button is pressed (the liveness stretch).</summary>
    public bool PrimaryOnly => primaryUntil >= 0f;

    /// <summary>Raised as a primary-only stretch ends, with the game time it covered.</summary>
    public event Action? PrimaryStretchEnded;

    /// <summary>
    /// Asked as each race starts: whether the bots' own mind runs the player's runner this time (random input
    /// alone seldom wins, and the way through a victory must be played too). The keys and the pointer go on as ever.
    /// </summary>
    public bool HandOverRace()
    {
        bool hand = random.Range(0, 100) < 40;
        Note(hand ? "race: the runner goes to the bots' mind" : "race: the runner stays on the input");
        return hand;
    }

    /// <summary>The last inputs, oldest first, each with its frame.</summary>
    public IReadOnlyCollection<string> Recent => recent;

    public void Sample(InputState state)
    {
        frame++;

        // A window host writes its own focus before each frame; a lost focus lasts until the monkey gives it back.
        if (focusLost)
        {
            runtime.Display.HasFocus = false;
        }

        RunDue(state);
        if (PrimaryOnly)
        {
            Primary(state);
            return;
        }

        played += runtime.Time.UnscaledDeltaTime;
        if (played >= PlaySeconds)
        {
            played = 0f;
            StartPrimaryStretch(state);
            return;
        }

        // Mostly a few actions a second; now and then a burst no hand could play.
        if (burst > 0)
        {
            burst--;
            Act(state);
        }
        else if (random.Range(0, 1000) < 90)
        {
            if (random.Range(0, 100) < 4)
            {
                burst = random.Range(5, 40);
            }

            Act(state);
        }
    }

    private void StartPrimaryStretch(InputState state)
    {
        // Let go of everything first, so nothing held plays on.
        later.Clear();
        ReleaseAll(state);
        primaryUntil = runtime.Time.Time + PrimarySeconds;
        nextPrimaryPress = 0f;
        Note("primary-only for 30 s of game time");
    }

    private void Primary(InputState state)
    {
        if (runtime.Time.Time >= primaryUntil)
        {
            primaryUntil = -1f;
            PrimaryStretchEnded?.Invoke();
            return;
        }

        nextPrimaryPress -= runtime.Time.UnscaledDeltaTime;
        if (nextPrimaryPress > 0f)
        {
            return;
        }

        nextPrimaryPress = random.Range(0.4f, 0.9f);
        if (runtime.Interface.TopScope?.Primary is { } primary && Centre(primary) is Vector2 at)
        {
            Note($"click primary {primary.Node.Name} at {Point(at)}");
            Press(state, at, holdFrames: 2);
        }
    }

    private void Act(InputState state)
    {
        int roll = random.Range(0, 100);
        if (roll < 26)
        {
            Tap(state, Keys[random.Range(0, Keys.Length)], random.Range(0, 100) < 70 ? 1 : random.Range(2, 90));
        }
        else if (roll < 30)
        {
            // Shift+Tab.
            state.KeyDown(Key.Shift);
            Tap(state, Key.Tab, 1);
            Later(2, s => s.KeyUp(Key.Shift));
            Note("shift+tab");
        }
        else if (roll < 52)
        {
            Selectable? target = RandomButton();
            Vector2 at = target is not null && Centre(target) is Vector2 c ? c : RandomPoint();
            Note($"click {(target is null ? "nothing" : target.Node.Name)} at {Point(at)}");
            Press(state, at, random.Range(0, 100) < 80 ? 1 : random.Range(2, 60));
        }
        else if (roll < 62)
        {
            // A press and a drag across the play area, the way the stick is worked.
            Vector2 from = RandomPoint();
            Vector2 to = RandomPoint();
            int frames = random.Range(5, 120);
            Note($"drag {Point(from)} -> {Point(to)} over {frames} frames");
            Press(state, from, frames);
            for (int i = 1; i <= frames; i++)
            {
                Vector2 p = Vector2.Lerp(from, to, (float)i / frames);
                Later(i, s => s.PointerMove(p));
            }
        }
        else if (roll < 66)
        {
            // Two presses in one frame.
            Key a = Keys[random.Range(0, Keys.Length)];
            Key b = Keys[random.Range(0, Keys.Length)];
            Note($"keys {a}+{b} in one frame");
            state.KeyDown(a);
            state.KeyDown(b);
            Later(1, s =>
            {
                s.KeyUp(a);
                s.KeyUp(b);
            });
        }
        else if (roll < 70)
        {
            Vector2 at = RandomButton() is { } t && Centre(t) is Vector2 c ? c : RandomPoint();
            Note($"key Enter and click at {Point(at)} in one frame");
            state.KeyDown(Key.Enter);
            Press(state, at, 1);
            Later(1, s => s.KeyUp(Key.Enter));
        }
        else if (roll < 80)
        {
            PadButton button = Pads[random.Range(0, Pads.Length)];
            int hold = random.Range(1, 20);
            Note($"pad {button} for {hold} frames");
            state.SetPadButton(button, true);
            Later(hold, s => s.SetPadButton(button, false));
        }
        else if (roll < 88)
        {
            stick = random.Range(0, 100) < 25 ? Vector2.Zero : new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f));
            Note($"pad stick {Point(stick)}");
            state.SetGamepad(stick, state.GamepadSouthHeld);
        }
        else if (roll < 94)
        {
            focusLost = !focusLost;
            runtime.Display.HasFocus = !focusLost;
            Note(focusLost ? "focus lost" : "focus back");
        }
        else if (roll < 96)
        {
            IWindowControl? window = runtime.GetService<IWindowControl>();
            if (window is not null && random.Range(0, 100) < 25)
            {
                Note("F11");
                window.RequestFullScreenToggle();
                return;
            }

            int w = random.Range(300, 1400);
            int h = random.Range(300, 1400);
            Note($"resize {w}x{h}");
            if (window is not null)
            {
                window.RequestResize(w, h);
            }
            else
            {
                runtime.Display.SetScreenSize(w, h);
            }
        }
        else
        {
            // A moment of nothing held: a player who lets go of everything.
            ReleaseAll(state);
            Note("let go");
        }
    }

    private void Tap(InputState state, Key key, int holdFrames)
    {
        Note(holdFrames > 1 ? $"hold {key} {holdFrames} frames" : $"key {key}");
        state.KeyDown(key);
        Later(holdFrames, s => s.KeyUp(key));
    }

    private void Press(InputState state, Vector2 at, int holdFrames)
    {
        if (pointerDown)
        {
            state.PointerUp(pointer);
        }

        pointer = at;
        pointerDown = true;
        state.PointerMove(at);
        state.PointerDown(at);
        Later(holdFrames, s =>
        {
            s.PointerUp(pointer);
            pointerDown = false;
        });
    }

    private void ReleaseAll(InputState state)
    {
        foreach (Key key in Keys)
        {
            if (state.IsKeyHeld(key))
            {
                state.KeyUp(key);
            }
        }

        state.KeyUp(Key.Shift);
        foreach (PadButton button in Pads)
        {
            state.SetPadButton(button, false);
        }

        stick = Vector2.Zero;
        state.SetGamepad(Vector2.Zero, false);
        if (pointerDown)
        {
            state.PointerUp(pointer);
            pointerDown = false;
        }

        if (focusLost)
        {
            focusLost = false;
            runtime.Display.HasFocus = true;
        }
    }

    private void Later(int frames, Action<InputState> act) => later.Add((frame + Math.Max(1, frames), act));

    private void RunDue(InputState state)
    {
        for (int i = 0; i < later.Count; i++)
        {
            if (later[i].Frame <= frame)
            {
                Action<InputState> act = later[i].Act;
                later.RemoveAt(i--);
                act(state);
            }
        }
    }

    /// <summary>A button of any panel on screen, the top one's more often; none when nothing can be pressed.</summary>
    private Selectable? RandomButton()
    {
        buttons.Clear();
        IReadOnlyList<Selectable> scope = runtime.Interface.ScopeSelectables;
        if (scope.Count > 0 && random.Range(0, 100) < 70)
        {
            return scope[random.Range(0, scope.Count)];
        }

        foreach (Selectable s in runtime.Registry<Selectable>())
        {
            if (s.IsActiveAndEnabled && s.Node.ActiveInHierarchy)
            {
                buttons.Add(s);
            }
        }

        return buttons.Count == 0 ? null : buttons[random.Range(0, buttons.Count)];
    }

    private Vector2? Centre(Selectable s)
    {
        RectTransform? rect = s.GetComponent<RectTransform>();
        if (rect is null)
        {
            return null;
        }

        float k = UILayout.Scale(runtime.Display);
        return rect.LastRect.Center * k;
    }

    private Vector2 RandomPoint() => new(random.Range(0f, runtime.Display.ScreenWidth), random.Range(0f, runtime.Display.ScreenHeight));

    private void Note(string what)
    {
        recent.Enqueue($"frame {frame.ToString(CultureInfo.InvariantCulture)}: {what}");
        while (recent.Count > Remembered)
        {
            recent.Dequeue();
        }
    }

    private static string Point(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0},{p.Y:0})");
}
