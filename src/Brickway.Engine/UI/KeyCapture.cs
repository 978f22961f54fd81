using Brickway.Engine.Input;

namespace Brickway.Engine.UI;

/// <summary>
/// A button that, once pressed (click, Enter, Space or the pad's south button), takes the next key pressed while it
/// has focus and hands it to <see cref="KeyChosen"/>; Esc, or the focus going elsewhere, gives up without a key. While
/// it listens, no key reaches anything else.
/// </summary>
public sealed class KeyCapture : Selectable
{
    /// <summary>Whether it waits for a key.</summary>
    public bool Listening { get; private set; }

    /// <summary>Called when it starts to listen.</summary>
    public Action? ListeningStarted { get; set; }

    /// <summary>The key pressed while it listened.</summary>
    public Action<Key>? KeyChosen { get; set; }

    /// <summary>Listening ended with no key (Esc, or the focus moved on).</summary>
    public Action? Cancelled { get; set; }

    public override bool CapturesKeyboard => Listening;

    /// <summary>A Tab pressed while it listens is the key chosen (and refused), not a move.</summary>
    public override bool PassesTab => false;

    public override void Submit()
    {
        if (IsActiveAndEnabled && Interactable && IsInteractableInHierarchy && !Listening)
        {
            Listening = true;
            ListeningStarted?.Invoke();
        }
    }

    /// <summary>Stops listening, as Esc does.</summary>
    public void Cancel()
    {
        if (Listening)
        {
            Listening = false;
            Cancelled?.Invoke();
        }
    }

    protected internal override bool HandleKeys(InputState input)
    {
        if (!Listening)
        {
            return false;
        }

        if (input.IsKeyPressed(Key.Escape))
        {
            Cancel();
            return true;
        }

        for (Key key = Key.None + 1; key < Key.Count; key++)
        {
            // Modifier keys alone are no choice: they come with other keys.
            if (key is not (Key.Shift or Key.Control or Key.Alt) && input.IsKeyPressed(key))
            {
                Listening = false;
                KeyChosen?.Invoke(key);
                return true;
            }
        }

        return true;
    }

    protected internal override void OnFocusLost()
    {
        base.OnFocusLost();
        Cancel();
    }
}
