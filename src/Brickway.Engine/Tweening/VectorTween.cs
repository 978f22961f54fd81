/*
 * Interpolates a vector between start and end and writes it to a node, an interface element or a
 * setter delegate. The property field chooses the route: Read and Write switch on it, and it
 * decides which of node, rect or getter and setter is filled in. The base class calls CaptureStart
 * once per run unless a start was given, then Apply at each evaluation. Two-component values
 * travel as a Vector3 with Z 0, so one code path serves them all.
 */
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Engine.Tweening;

/// <summary>
/// A vector of a node or interface element, whole or on chosen axes. A single-axis tween leaves the other axes to
/// whoever else moves them, so a height tween and a sideways move can run together.
/// </summary>
internal sealed class VectorTween : Tween
{
    /// <summary>
    /// The axis constants are bits, so they combine with | and are tested with &amp;.
    /// </summary>
    public const int AxisX = 1;
    public const int AxisY = 2;
    public const int AxisZ = 4;
    public const int AllAxes = AxisX | AxisY | AxisZ;

    private readonly VectorProperty property;
    private readonly SceneNode? node;
    private readonly RectTransform? rect;
    private readonly Func<Vector3>? getter;
    private readonly Action<Vector3>? setter;
    private readonly int axes;
    private Vector3 start;
    private Vector3 end;

    private VectorTween(TweenManager manager, VectorProperty property, SceneNode? node, RectTransform? rect, Vector3 end, int axes, float duration, object? target)
        : base(manager, duration, target)
    {
        this.property = property;
        this.node = node;
        this.rect = rect;
        this.end = end;
        this.axes = axes;
    }

    /// <summary>
    /// Custom tweens cover all axes, so Apply never needs to read the current value back and the
    /// getter is used only to capture the start.
    /// </summary>
    private VectorTween(TweenManager manager, Func<Vector3>? getter, Action<Vector3> setter, Vector3 end, float duration, object? target)
        : base(manager, duration, target)
    {
        property = VectorProperty.Custom;
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        axes = AllAxes;
    }

    public static VectorTween OfNode(TweenManager manager, SceneNode node, VectorProperty property, Vector3 end, int axes, float duration) =>
        new(manager, property, node, null, end, axes, duration, node);

    /// <summary>Placement and size of an element; the target is its node, like every tween of where a thing is.</summary>
    public static VectorTween OfRect(TweenManager manager, RectTransform rect, VectorProperty property, Vector2 end, int axes, float duration) =>
        new(manager, property, null, rect, new Vector3(end, 0f), axes, duration, rect.Node);

    public static VectorTween Custom(TweenManager manager, Func<Vector3>? getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(manager, getter, setter, end, duration, null);

    /// <summary>
    /// Given before the tween starts, this replaces reading the target; given while it runs, the
    /// next Apply uses it at the progress reached by then.
    /// </summary>
    public override void ChangeStartValue(Vector3 start)
    {
        this.start = start;
        StartValueGiven();
    }

    /// <summary>
    /// Progress is kept, so the value can jump: at eased progress 0.5 from 0, changing the end from
    /// 10 to 20 moves the value from 5 to 10.
    /// </summary>
    public override void ChangeEndValue(Vector3 end) => this.end = end;

    /// <summary>
    /// A custom tween has no object to watch, so it runs until it ends or is killed, even if what
    /// its setter writes to is gone.
    /// </summary>
    private protected override bool IsTargetAlive => property switch
    {
        VectorProperty.Custom => true,
        VectorProperty.AnchoredPosition or VectorProperty.SizeDelta => Component.Alive(rect),
        _ => SceneNode.Alive(node),
    };

    private protected override void CaptureStart()
    {
        if (property != VectorProperty.Custom || getter is not null)
        {
            start = Read();
        }
    }

    private protected override void Apply(float t)
    {
        // Progress is not clamped, so an overshooting ease passes the end: from 0 to 10, t = 1.1
        // gives 11.
        Vector3 value = start + ((end - start) * t);
        if (axes != AllAxes)
        {
            // The other axes are read afresh at each evaluation, not taken from the captured
            // start; otherwise this tween would undo whatever else moved them since.
            Vector3 current = Read();
            value = new Vector3(
                (axes & AxisX) != 0 ? value.X : current.X,
                (axes & AxisY) != 0 ? value.Y : current.Y,
                (axes & AxisZ) != 0 ? value.Z : current.Z);
        }

        Write(value);
    }

    /// <summary>
    /// The null-forgiving marks rely on the factories: OfNode is to be given a node property and
    /// OfRect an element property, or the reference used here is null.
    /// </summary>
    private Vector3 Read() => property switch
    {
        VectorProperty.Position => node!.Position,
        VectorProperty.LocalPosition => node!.LocalPosition,
        VectorProperty.LocalScale => node!.LocalScale,
        VectorProperty.AnchoredPosition => new Vector3(rect!.AnchoredPosition, 0f),
        VectorProperty.SizeDelta => new Vector3(rect!.SizeDelta, 0f),
        _ => getter is null ? start : getter(),
    };

    /// <summary>
    /// Z is dropped for the two element properties, which hold a Vector2.
    /// </summary>
    private void Write(Vector3 value)
    {
        switch (property)
        {
            case VectorProperty.Position:
                node!.Position = value;
                break;
            case VectorProperty.LocalPosition:
                node!.LocalPosition = value;
                break;
            case VectorProperty.LocalScale:
                node!.LocalScale = value;
                break;
            case VectorProperty.AnchoredPosition:
                rect!.AnchoredPosition = new Vector2(value.X, value.Y);
                break;
            case VectorProperty.SizeDelta:
                rect!.SizeDelta = new Vector2(value.X, value.Y);
                break;
            default:
                setter!(value);
                break;
        }
    }
}
