/*
 * Starts tweens on a scene node through the tween manager of the node's runtime. The Tween methods
 * build a VectorTween, RotationTween or PathTween, whose base constructor adds it to the manager,
 * so the tween is already live when the call returns and the returned object serves to configure
 * or control it. The start value is read from the node when the tween starts, after any delay, not
 * when it is made. The kill, pause and play methods find tweens by comparing their target with the
 * node by reference, so SetTarget takes a tween out of their reach.
 */
using System.Numerics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Tweening;

/// <summary>Tweens of where a node is, how it is turned and how big it is. Their target is the node.</summary>
public static class NodeTweenExtensions
{
    /// <summary>
    /// Writes all three axes at each evaluation and does not stop an earlier position tween; if two
    /// run on one node, the one later in the manager's list wins the frame.
    /// </summary>
    public static Tween TweenPosition(this SceneNode node, Vector3 end, float duration) =>
        VectorTween.OfNode(node.Runtime.Tweens, node, VectorProperty.Position, end, VectorTween.AllAxes, duration);

    /// <summary>
    /// The zeros are placeholders: the axis mask makes the tween keep the node's current Y and Z.
    /// From (2, 5, 1) to X 10, eased progress 0.5 writes (6, 5, 1).
    /// </summary>
    public static Tween TweenPositionX(this SceneNode node, float end, float duration) =>
        VectorTween.OfNode(node.Runtime.Tweens, node, VectorProperty.Position, new Vector3(end, 0f, 0f), VectorTween.AxisX, duration);

    public static Tween TweenPositionY(this SceneNode node, float end, float duration) =>
        VectorTween.OfNode(node.Runtime.Tweens, node, VectorProperty.Position, new Vector3(0f, end, 0f), VectorTween.AxisY, duration);

    public static Tween TweenPositionZ(this SceneNode node, float end, float duration) =>
        VectorTween.OfNode(node.Runtime.Tweens, node, VectorProperty.Position, new Vector3(0f, 0f, end), VectorTween.AxisZ, duration);

    public static Tween TweenLocalPosition(this SceneNode node, Vector3 end, float duration) =>
        VectorTween.OfNode(node.Runtime.Tweens, node, VectorProperty.LocalPosition, end, VectorTween.AllAxes, duration);

    public static Tween TweenLocalPositionX(this SceneNode node, float end, float duration) =>
        VectorTween.OfNode(node.Runtime.Tweens, node, VectorProperty.LocalPosition, new Vector3(end, 0f, 0f), VectorTween.AxisX, duration);

    public static Tween TweenLocalPositionY(this SceneNode node, float end, float duration) =>
        VectorTween.OfNode(node.Runtime.Tweens, node, VectorProperty.LocalPosition, new Vector3(0f, end, 0f), VectorTween.AxisY, duration);

    public static Tween TweenLocalPositionZ(this SceneNode node, float end, float duration) =>
        VectorTween.OfNode(node.Runtime.Tweens, node, VectorProperty.LocalPosition, new Vector3(0f, 0f, end), VectorTween.AxisZ, duration);

    /// <summary>Turns the node's world rotation to <paramref name="endEuler"/> (degrees).</summary>
    public static Tween TweenRotation(this SceneNode node, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        new RotationTween(node.Runtime.Tweens, node, false, endEuler, mode, duration);

    /// <summary>
    /// Passing true makes the tween read LocalEulerAngles and write LocalRotation, so a turning
    /// parent still carries the node along.
    /// </summary>
    public static Tween TweenLocalRotation(this SceneNode node, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        new RotationTween(node.Runtime.Tweens, node, true, endEuler, mode, duration);

    public static Tween TweenScale(this SceneNode node, Vector3 end, float duration) =>
        VectorTween.OfNode(node.Runtime.Tweens, node, VectorProperty.LocalScale, end, VectorTween.AllAxes, duration);

    /// <summary>
    /// The one end value goes to all three axes, but each starts from its own scale: (1, 2, 1) to 3
    /// is (2, 2.5, 2) at eased progress 0.5.
    /// </summary>
    public static Tween TweenScale(this SceneNode node, float end, float duration) => node.TweenScale(new Vector3(end), duration);

    /// <summary>Moves the node in world space from where it is through <paramref name="waypoints"/>, at even speed.</summary>
    public static Tween TweenPath(this SceneNode node, ReadOnlySpan<Vector3> waypoints, float duration) =>
        new PathTween(node.Runtime.Tweens, node, waypoints, duration);

    /// <summary>Kills the node's tweens (not those of its components); completions run only with <paramref name="complete"/>.</summary>
    public static int KillTweens(this SceneNode node, bool complete = false) => node.Runtime.Tweens.Kill(node, complete);

    /// <summary>
    /// Returns how many tweens it paused; those already paused are not counted. A tween still
    /// waiting for its delay is held too, with the rest of the delay kept.
    /// </summary>
    public static int PauseTweens(this SceneNode node) => node.Runtime.Tweens.Pause(node);

    /// <summary>
    /// Resumes paused tweens only, and returns their number; a killed or finished tween needs
    /// Restart.
    /// </summary>
    public static int PlayTweens(this SceneNode node) => node.Runtime.Tweens.Play(node);
}
