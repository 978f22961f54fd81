using System.Numerics;
using System.Text;
using Brickway.Engine.Events;
using Brickway.Engine.Input;

namespace Brickway.Engine.UI;

/// <summary>
/// A one-line text box. Clicking or focusing it starts editing: typing inserts at the caret, the arrows, Home and
/// End move it (with Shift they select), the mouse places and drags it, Ctrl+A/C/V/X work with the system clipboard,
/// Enter submits and Esc stops editing. Any Unicode text is kept; control characters are dropped and a surrogate
/// pair is never split. The text shows in plain mode, so markup is shown as typed.
/// </summary>
public sealed class InputField : Selectable
{
    private readonly StringBuilder edit = new();
    private string text = string.Empty;
    private int caret;
    private int anchor;

    /// <summary>Shows the text; its rich text is switched off.</summary>
    public UIText? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public UIText? Placeholder { get; set; }

    /// <summary>Most UTF-16 characters it holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsEditing { get; private set; }

    /// <summary>Caret index in <see cref="Text"/>.</summary>
    public int CaretPosition => caret;

    /// <summary>The other end of the selection (equal to the caret when nothing is selected).</summary>
    public int SelectionAnchor => anchor;

    /// <summary>Real time of the last edit or caret move; the caret blinks from it.</summary>
    public double LastCaretMove { get; private set; }

    public EventRelay<string> OnValueChanged { get; } = new();

    /// <summary>Enter while editing.</summary>
    public EventRelay<string> OnSubmit { get; } = new();

    /// <summary>Editing ended: Enter, Esc, Tab or a click elsewhere.</summary>
    public EventRelay<string> OnEndEdit { get; } = new();

    public override bool CapturesKeyboard => IsEditing;

    public string Text
    {
        get => text;
        set
        {
            string clean = Clean(value ?? string.Empty, CharacterLimit);
            if (clean == text)
            {
                return;
            }

            text = clean;
            caret = Math.Min(caret, text.Length);
            anchor = Math.Min(anchor, text.Length);
            Refresh();
            OnValueChanged.Dispatch(text);
        }
    }

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        Touch();
    }

    public override void Submit()
    {
        if (IsActiveAndEnabled && Interactable && IsInteractableInHierarchy && !IsEditing)
        {
            BeginEdit();
            SelectAll();
        }
    }

    /// <summary>Stops editing, telling the end-edit listeners.</summary>
    public void EndEdit()
    {
        if (!IsEditing)
        {
            return;
        }

        IsEditing = false;
        anchor = caret;
        OnEndEdit.Dispatch(text);
    }

    protected internal override void OnPointerDown(Vector2 screenPoint)
    {
        if (!Interactable || !IsInteractableInHierarchy)
        {
            return;
        }

        BeginEdit();
        caret = IndexAt(screenPoint);
        anchor = caret;
        Touch();
    }

    protected internal override void OnPointerDrag(Vector2 screenPoint)
    {
        if (IsEditing)
        {
            caret = IndexAt(screenPoint);
            Touch();
        }
    }

    protected internal override void OnPointerClick(Vector2 screenPoint)
    {
    }

    protected internal override void OnFocusGained()
    {
        if (Interactable && IsInteractableInHierarchy && !IsEditing && Runtime.Interface.FocusVisible)
        {
            BeginEdit();
            SelectAll();
        }
    }

    protected internal override void OnFocusLost() => EndEdit();

    protected internal override bool HandleKeys(InputState input)
    {
        if (!IsEditing)
        {
            return false;
        }

        // A modifier tapped together with its key inside one frame still counts.
        bool ctrl = input.IsKeyHeld(Key.Control) || input.IsKeyPressed(Key.Control);
        bool shift = input.IsKeyHeld(Key.Shift) || input.IsKeyPressed(Key.Shift);
        if (input.IsKeyPressed(Key.Enter))
        {
            OnSubmit.Dispatch(text);
            EndEdit();
            return true;
        }

        if (input.IsKeyPressed(Key.Escape))
        {
            EndEdit();
            return true;
        }

        if (ctrl && input.IsKeyPressed(Key.A))
        {
            SelectAll();
        }
        else if (ctrl && (input.IsKeyPressed(Key.C) || input.IsKeyPressed(Key.X)))
        {
            if (caret != anchor)
            {
                Clipboard().SetText(Selected());
                if (input.IsKeyPressed(Key.X))
                {
                    Replace(string.Empty);
                }
            }
        }
        else if (ctrl && input.IsKeyPressed(Key.V))
        {
            Replace(Clipboard().GetText());
        }

        IReadOnlyList<char> typed = input.TypedCharacters;
        if (typed.Count > 0 && !ctrl)
        {
            edit.Clear();
            for (int i = 0; i < typed.Count; i++)
            {
                edit.Append(typed[i]);
            }

            Replace(edit.ToString());
        }

        if (input.IsKeyPressedOrRepeated(Key.Backspace))
        {
            if (caret == anchor && caret > 0)
            {
                anchor = Step(caret, -1);
            }

            Replace(string.Empty);
        }

        if (input.IsKeyPressedOrRepeated(Key.Delete))
        {
            if (caret == anchor && caret < text.Length)
            {
                anchor = Step(caret, 1);
            }

            Replace(string.Empty);
        }

        if (input.IsKeyPressedOrRepeated(Key.Left))
        {
            MoveCaret(caret != anchor && !shift ? Math.Min(caret, anchor) : Step(caret, -1), shift);
        }

        if (input.IsKeyPressedOrRepeated(Key.Right))
        {
            MoveCaret(caret != anchor && !shift ? Math.Max(caret, anchor) : Step(caret, 1), shift);
        }

        if (input.IsKeyPressed(Key.Home))
        {
            MoveCaret(0, shift);
        }

        if (input.IsKeyPressed(Key.End))
        {
            MoveCaret(text.Length, shift);
        }

        // Space and the arrows belong to the text while editing, never to the panel or the stick.
        return true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        EndEdit();
        base.OnDisable();
    }

    /// <summary>Drops control characters (new lines become spaces), keeps pairs whole and cuts at the limit.</summary>
    internal static string Clean(string value, int limit)
    {
        var sb = new StringBuilder(value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c is '\n' or '\r' or '\t')
            {
                c = ' ';
            }
            else if (char.IsControl(c))
            {
                continue;
            }

            bool pair = char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]);
            int length = pair ? 2 : 1;
            if (limit > 0 && sb.Length + length > limit)
            {
                break;
            }

            sb.Append(c);
            if (pair)
            {
                sb.Append(value[++i]);
            }
        }

        return sb.ToString();
    }

    private IClipboard Clipboard() => Runtime.GetService<IClipboard>() ?? Runtime.Interface.FallbackClipboard;

    private string Selected()
    {
        int from = Math.Min(caret, anchor);
        return text.Substring(from, Math.Abs(caret - anchor));
    }

    /// <summary>Puts <paramref name="insert"/> in place of the selection, as much of it as the limit leaves room for.</summary>
    private void Replace(string insert)
    {
        int from = Math.Min(caret, anchor);
        int to = Math.Max(caret, anchor);
        string before = text[..from];
        string after = text[to..];
        int room = CharacterLimit > 0 ? Math.Max(0, CharacterLimit - before.Length - after.Length) : 0;
        string clean = Clean(insert, CharacterLimit > 0 ? room : 0);
        if (CharacterLimit > 0 && room == 0)
        {
            clean = string.Empty;
        }

        string next = before + clean + after;
        caret = from + clean.Length;
        anchor = caret;
        Touch();
        if (next != text)
        {
            text = next;
            Refresh();
            OnValueChanged.Dispatch(text);
        }
    }

    private void MoveCaret(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, text.Length);
        if (!extend)
        {
            anchor = caret;
        }

        Touch();
    }

    /// <summary>One character left or right, stepping over a surrogate pair as one.</summary>
    private int Step(int from, int direction)
    {
        int to = Math.Clamp(from + direction, 0, text.Length);
        if (to > 0 && to < text.Length && char.IsLowSurrogate(text[to]) && char.IsHighSurrogate(text[to - 1]))
        {
            to += direction;
        }

        return Math.Clamp(to, 0, text.Length);
    }

    private int IndexAt(Vector2 screenPoint)
    {
        if (TextComponent?.GetComponent<RectTransform>() is not RectTransform rect)
        {
            return text.Length;
        }

        // The text is laid out in its own units, larger than the canvas's inside a column or card fitted to the window.
        Vector2 canvasPoint = Runtime.Interface.ScreenToCanvas(screenPoint);
        Rect r = rect.LastRect;
        float k = rect.LastContentScale > 0f ? rect.LastContentScale : 1f;
        TextLayout layout = TextComponent.GetLayout(new Vector2(r.Width / k, r.Height / k));
        return Math.Clamp(layout.SourceIndexAt((canvasPoint - new Vector2(r.X, r.Y)) / k), 0, text.Length);
    }

    private void BeginEdit()
    {
        if (!IsEditing)
        {
            IsEditing = true;
            Touch();
        }
    }

    private void Touch() => LastCaretMove = Time.UnscaledTime;

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            TextComponent.RichText = false;
            TextComponent.Text = text;
        }

        if (Placeholder is not null)
        {
            Placeholder.Enabled = text.Length == 0;
        }
    }
}
