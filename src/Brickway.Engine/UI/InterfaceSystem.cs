using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Input;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.UI;

/// <summary>
/// The interface's share of each frame, run right after input is read: it lays out every canvas (so each element
/// knows its rectangle), casts the pointer against the elements top-most first, and turns presses, releases and
/// keys into hover, press, click and focus. A press that lands on the interface is marked taken, so the play area's
/// stick never also sees it. The keyboard and the gamepad act on the top-most <see cref="FocusScope"/>: Tab,
/// Shift+Tab, the arrows and the d-pad move focus, Enter, Space and south press the focused button or the scope's
/// primary one, Esc and east press its cancel button.
/// </summary>
public sealed class InterfaceSystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<Hit> hits = new();
    private readonly List<Selectable> scopeSelectables = new();
    private FocusScope? topScope;
    private FocusScope? lastTopScope;
    private double topScopeSince = double.NegativeInfinity;

    // Navigation keys already held down when the top panel came up (a runner's Up at the end of a race): their
    // repeats do not move its focus until they are let go, so a held key never picks the button Enter then takes.
    // Tab, the arrows, then the player's four running keys, which move the focus as the arrows do.
    private readonly Key[] navigationKeys = [Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.S, Key.A, Key.D];
    private readonly bool[] heldBeforeScope;
    private Selectable? pressed;
    private int pass;
    private float bottomInset;

    public InterfaceSystem(Runtime runtime)
    {
        this.runtime = runtime;
        heldBeforeScope = new bool[navigationKeys.Length];
    }

    /// <summary>What Tab and Enter act on; none when nothing has focus.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The focus was moved by keys or pad (the host draws the focus ring only then, as desktop games do).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The selectable under the pointer, if any.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>
    /// Below this group alpha an element counts as not there for presses: a panel still fading in (or stuck
    /// unseen) takes no click and no key, though it keeps the pointer from what lies under it.
    /// </summary>
    public const float VisibleAlpha = 0.05f;

    /// <summary>
    /// Real seconds after a panel comes to the top during which Enter, Space, Esc and the pad's buttons do nothing
    /// to it: a key meant for what was there a moment ago must not answer the newcomer.
    /// </summary>
    public const float KeyGrace = 0.3f;

    /// <summary>The panel the keys act on: the top-most active focus scope of the last pass.</summary>
    public FocusScope? TopScope => topScope;

    /// <summary>Raised as a click or a key press reaches a selectable, just before it acts.</summary>
    public event Action<Selectable>? Activated;

    /// <summary>The interactable selectables of <see cref="TopScope"/> in Tab order (the order they are drawn).</summary>
    public IReadOnlyList<Selectable> ScopeSelectables => scopeSelectables;

    /// <summary>Elements that take the pointer, in draw order, as of the last pass.</summary>
    public int HitTargetCount => hits.Count;

    /// <summary>
    /// Canvas units at the bottom of the window kept free of the interface (a banner strip): every canvas but the
    /// full-window ones ends this much higher. Zero when nothing is reserved.
    /// </summary>
    public float BottomInset
    {
        get => bottomInset;
        set => bottomInset = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    internal IClipboard FallbackClipboard { get; } = new MemoryClipboard();

    /// <summary>Window pixels to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / UILayout.Scale(runtime.Display);

    /// <summary>Gives focus to a selectable (or none), as Tab would but without showing the focus ring.</summary>
    public void SetFocus(Selectable? target, bool visible = false)
    {
        if (ReferenceEquals(Focused, target))
        {
            FocusVisible = visible && target is not null;
            return;
        }

        Selectable? old = Focused;
        Focused = target;
        FocusVisible = visible && target is not null;
        old?.OnFocusLost();
        target?.OnFocusGained();
    }

    /// <summary>The top-most element that takes the pointer at a window point, or none.</summary>
    public RectTransform? Raycast(Vector2 screenPoint)
    {
        int i = TopHit(screenPoint);
        return i < 0 ? null : hits[i].Element;
    }

    /// <summary>The selectable that would take a press at a window point: the one the top-most hit element belongs to.</summary>
    public Selectable? SelectableAt(Vector2 screenPoint)
    {
        int i = TopHit(screenPoint);
        Selectable? owner = i < 0 ? null : hits[i].Owner;
        return owner is not null && owner.IsActiveAndEnabled ? owner : null;
    }

    /// <summary>One frame of interface input; the runtime calls it once, after sampling input.</summary>
    public void Update()
    {
        for (int i = 0; i < 4; i++)
        {
            navigationKeys[5 + i] = runtime.Input.Bindings[(InputAction)i];
        }

        Layout();
        InputState input = runtime.Input;
        Pointer(input);
        Keys(input);
        float dt = runtime.Time.UnscaledDeltaTime;
        foreach (Selectable s in runtime.Registry<Selectable>())
        {
            s.Animate(dt);
        }
    }

    /// <summary>Lays out every active canvas now (the renderer and tests use it after moving things).</summary>
    public void Layout()
    {
        pass++;
        hits.Clear();
        scopeSelectables.Clear();
        topScope = null;
        UILayout.SortCanvases(runtime.Registry<Canvas>(), canvases);
        foreach (Canvas canvas in canvases)
        {
            Rect canvasRect = UILayout.CanvasRect(runtime.Display, canvas, bottomInset);
            Walk(canvas.Node, canvasRect, null, true, true, 1f, isCanvasRoot: true);
        }

        // Tab order belongs to the top-most scope only; collect it once the top one is known.
        if (topScope is not null)
        {
            CollectScope(topScope.Node);
        }

        if (!ReferenceEquals(topScope, lastTopScope))
        {
            lastTopScope = topScope;
            topScopeSince = runtime.Time.UnscaledTime;
            for (int i = 0; i < navigationKeys.Length; i++)
            {
                heldBeforeScope[i] = runtime.Input.IsKeyHeld(navigationKeys[i]);
            }
        }

        if (Focused is not null && (!Component.Alive(Focused) || !Focused.IsActiveAndEnabled || Focused.SeenInPass != pass))
        {
            SetFocus(null);
        }
    }

    /// <summary>A selectable going away lets go of focus, hover and press.</summary>
    internal void Forget(Selectable s)
    {
        if (ReferenceEquals(Focused, s))
        {
            Focused = null;
            FocusVisible = false;
        }

        if (ReferenceEquals(Hovered, s))
        {
            Hovered = null;
        }

        if (ReferenceEquals(pressed, s))
        {
            pressed = null;
        }
    }

    /// <summary>The canvases to draw, in ascending sort order, as of the last pass.</summary>
    public IReadOnlyList<Canvas> SortedCanvases => canvases;

    private void Walk(SceneNode node, Rect parentRect, Selectable? owner, bool interactable, bool blocks, float alpha, bool isCanvasRoot, float contentScale = 1f)
    {
        if (!isCanvasRoot && node.GetComponent<Canvas>() is not null)
        {
            // A canvas inside another is laid out and drawn in its own turn.
            return;
        }

        CanvasGroup? group = node.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable && alpha >= VisibleAlpha;
            blocks &= group.BlocksRaycasts;
        }

        RectTransform? rt = node.GetComponent<RectTransform>();
        Rect rect = parentRect;
        if (rt is not null)
        {
            rect = rt.ComputeRect(parentRect, contentScale, out contentScale);
            rt.LastRect = rect;
            rt.LastContentScale = contentScale;
        }

        Selectable? selectable = node.GetComponent<Selectable>();
        if (selectable is not null && selectable.Enabled)
        {
            owner = selectable;
            selectable.IsInteractableInHierarchy = interactable && selectable.Interactable;
            selectable.SeenInPass = pass;
        }

        FocusScope? ownScope = node.GetComponent<FocusScope>();
        if (ownScope is not null && ownScope.Enabled)
        {
            // Later in draw order is higher on screen: the last active scope walked is the top one.
            topScope = ownScope;
        }

        if (blocks && rt is not null && TakesPointer(node))
        {
            hits.Add(new Hit(rt, rect, owner));
        }

        IReadOnlyList<SceneNode> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneNode child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Walk(child, rect, owner, interactable, blocks, alpha, isCanvasRoot: false, contentScale);
            }
        }
    }

    private static bool TakesPointer(SceneNode node)
    {
        UIImage? image = node.GetComponent<UIImage>();
        if (image is not null && image.Enabled && image.RaycastTarget)
        {
            return true;
        }

        UIText? text = node.GetComponent<UIText>();
        return text is not null && text.Enabled && text.RaycastTarget;
    }

    private void CollectScope(SceneNode node)
    {
        Selectable? s = node.GetComponent<Selectable>();
        if (s is not null && s.IsActiveAndEnabled && s.Focusable && s.IsInteractableInHierarchy && s.SeenInPass == pass)
        {
            scopeSelectables.Add(s);
        }

        IReadOnlyList<SceneNode> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneNode child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed && child.GetComponent<FocusScope>() is null)
            {
                CollectScope(child);
            }
        }
    }

    private void Pointer(InputState input)
    {
        Selectable? hover = SelectableAt(input.PointerPosition);
        if (!ReferenceEquals(hover, Hovered))
        {
            if (Hovered is not null)
            {
                Hovered.IsHovered = false;
            }

            Hovered = hover;
            if (hover is not null)
            {
                hover.IsHovered = true;
            }
        }

        if (input.PointerPressed)
        {
            Vector2 at = input.PointerDownPosition;
            bool onInterface = Raycast(at) is not null;
            input.PointerPressTakenByInterface = onInterface;
            input.PointerHeldByInterface = onInterface;
            Selectable? target = SelectableAt(at);
            if (target is not null && !target.IsInteractableInHierarchy)
            {
                target = null;
            }

            // A press anywhere moves the focus to what was pressed (or clears it), and hides the focus ring.
            SetFocus(target is not null && target.Focusable ? target : null);
            FocusVisible = false;
            pressed = target;
            if (target is not null)
            {
                target.IsPressed = true;
                target.OnPointerDown(at);
            }
        }

        if (pressed is not null && input.PointerHeld)
        {
            pressed.OnPointerDrag(input.PointerPosition);
        }

        if (input.PointerReleased)
        {
            input.PointerHeldByInterface = false;
            Selectable? was = pressed;
            pressed = null;
            if (was is not null)
            {
                was.IsPressed = false;
                if (ReferenceEquals(SelectableAt(input.PointerPosition), was) && was.IsInteractableInHierarchy && was.IsActiveAndEnabled)
                {
                    Activated?.Invoke(was);
                    was.OnPointerClick(input.PointerPosition);
                }
            }
        }
    }

    /// <summary>Navigation key <paramref name="index"/> was pressed, or repeats from a press made while this panel was up.</summary>
    private bool Moves(InputState input, int index)
    {
        Key key = navigationKeys[index];
        return input.IsKeyPressed(key) || (input.IsKeyPressedOrRepeated(key) && !heldBeforeScope[index]);
    }

    /// <summary>Direction <paramref name="index"/> (1 up, 2 down, 3 left, 4 right): its arrow or the player's running key.</summary>
    private bool MovesTowards(InputState input, int index) => Moves(input, index) || Moves(input, index + 4);

    private void Keys(InputState input)
    {
        if (Focused is not null && Focused.CapturesKeyboard && Focused.HandleKeys(input))
        {
            input.KeysTakenByInterface = true;
            if (!input.IsKeyPressed(Key.Tab) || !Focused.PassesTab)
            {
                return;
            }
        }

        if (topScope is null)
        {
            return;
        }

        // Keys that act wait for a panel that has just come up; moving the focus does not.
        bool settled = runtime.Time.UnscaledTime - topScopeSince >= KeyGrace;
        KeyBindings bindings = input.Bindings;

        bool shift = input.IsKeyHeld(Key.Shift) || input.IsKeyPressed(Key.Shift);
        for (int i = 0; i < navigationKeys.Length; i++)
        {
            heldBeforeScope[i] &= input.IsKeyHeld(navigationKeys[i]);
        }

        if (Moves(input, 0))
        {
            MoveFocus(shift ? -1 : 1);
            input.KeysTakenByInterface = true;
        }

        if (scopeSelectables.Count > 0)
        {
            Vector2 direction = Vector2.Zero;
            if (MovesTowards(input, 1) || input.IsPadPressed(PadButton.Up))
            {
                direction = new Vector2(0f, -1f);
            }
            else if (MovesTowards(input, 2) || input.IsPadPressed(PadButton.Down))
            {
                direction = new Vector2(0f, 1f);
            }
            else if (MovesTowards(input, 3) || input.IsPadPressed(PadButton.Left))
            {
                direction = new Vector2(-1f, 0f);
            }
            else if (MovesTowards(input, 4) || input.IsPadPressed(PadButton.Right))
            {
                direction = new Vector2(1f, 0f);
            }

            if (direction != Vector2.Zero)
            {
                MoveFocus(direction);
                input.KeysTakenByInterface = true;
            }
        }

        if (!settled)
        {
            if (input.IsKeyPressed(Key.Enter) || (input.IsKeyPressed(Key.Escape) && topScope.EscapeCancels) || input.IsPadPressed(PadButton.South) || input.IsPadPressed(PadButton.East))
            {
                input.KeysTakenByInterface = true;
            }

            return;
        }

        if (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space) || input.IsKeyPressed(bindings[InputAction.Swing]) || input.IsPadPressed(PadButton.South))
        {
            Selectable? target = Focused is not null && Focused.IsInteractableInHierarchy && scopeSelectables.Contains(Focused)
                ? Focused
                : Usable(topScope.Primary);
            if (target is not null)
            {
                Activated?.Invoke(target);
                target.Submit();
                input.KeysTakenByInterface = true;
            }
        }

        if ((input.IsKeyPressed(Key.Escape) && topScope.EscapeCancels) || input.IsPadPressed(PadButton.East))
        {
            Selectable? cancel = Usable(topScope.Cancel);
            if (cancel is not null)
            {
                Activated?.Invoke(cancel);
                cancel.Submit();
                input.KeysTakenByInterface = true;
            }
        }
    }

    private Selectable? Usable(Selectable? s) =>
        s is not null && Component.Alive(s) && s.IsActiveAndEnabled && s.IsInteractableInHierarchy && s.SeenInPass == pass ? s : null;

    /// <summary>Tab order: the next or previous selectable of the scope, wrapping round.</summary>
    private void MoveFocus(int step)
    {
        int n = scopeSelectables.Count;
        if (n == 0)
        {
            return;
        }

        int at = Focused is null ? -1 : scopeSelectables.IndexOf(Focused);
        int next = at < 0 ? (step > 0 ? 0 : n - 1) : (((at + step) % n) + n) % n;
        SetFocus(scopeSelectables[next], visible: true);
    }

    /// <summary>Arrows: the nearest selectable whose centre lies that way, favouring ones straight ahead.</summary>
    private void MoveFocus(Vector2 direction)
    {
        if (Focused is null || !scopeSelectables.Contains(Focused))
        {
            SetFocus(Usable(topScope?.Primary) ?? scopeSelectables[0], visible: true);
            return;
        }

        Vector2 from = Focused.GetComponent<RectTransform>()?.LastRect.Center ?? Vector2.Zero;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable s in scopeSelectables)
        {
            if (ReferenceEquals(s, Focused))
            {
                continue;
            }

            Vector2 to = (s.GetComponent<RectTransform>()?.LastRect.Center ?? Vector2.Zero) - from;
            float ahead = Vector2.Dot(to, direction);
            if (ahead <= 1f)
            {
                continue;
            }

            float aside = MathF.Abs((to.X * direction.Y) - (to.Y * direction.X));
            float score = ahead + (2f * aside);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        if (best is not null)
        {
            SetFocus(best, visible: true);
        }
        else
        {
            FocusVisible = true;
        }
    }

    /// <summary>Index of the last-drawn live element under the point, or −1.</summary>
    private int TopHit(Vector2 screenPoint)
    {
        Vector2 p = ScreenToCanvas(screenPoint);
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            Hit hit = hits[i];
            if (hit.Rect.Contains(p) && !hit.Element.IsDestroyed && hit.Element.Node.ActiveInHierarchy)
            {
                return i;
            }
        }

        return -1;
    }

    private readonly record struct Hit(RectTransform Element, Rect Rect, Selectable? Owner);
}
