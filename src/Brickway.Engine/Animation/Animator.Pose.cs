/*
 * Turns the playing state's clip time into local transforms on child nodes. EnsureBound resolves
 * each binding of the controller's layout to a node and records its rest transform, and ApplyPose
 * then writes one value per binding each frame. Enter calls BeginFade to snapshot the showing
 * pose, AdvanceFade moves the blend clock, and ApplyPose mixes snapshot and target. Binding must
 * come first, since the arrays are sized there and a fade asked for earlier is dropped.
 */
using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Animation;

/// <summary>Binding clip tracks to child nodes and writing the pose, with the cross-fade from a snapshot.</summary>
public sealed partial class Animator
{
    /// <summary>
    /// These arrays run parallel to the layout's bindings; a null node marks a path that was not
    /// found, and its slots in the others stay unused.
    /// </summary>
    private SceneNode?[] boundNodes = Array.Empty<SceneNode?>();
    private Vector3[] restVectors = Array.Empty<Vector3>();
    private Quaternion[] restRotations = Array.Empty<Quaternion>();
    private Vector3[] fadeVectors = Array.Empty<Vector3>();
    private Quaternion[] fadeRotations = Array.Empty<Quaternion>();
    private bool bound;
    private bool fading;
    private float fadeDuration;
    private float fadeElapsed;

    /// <summary>
    /// Finds the animated parts again and takes their current local transforms as the rest pose. Runs by itself on the
    /// first frame; call it after adding or replacing parts.
    /// </summary>
    public void Rebind()
    {
        // Called during play, this takes the pose showing now as the rest pose and cuts a running
        // fade short.
        Unbind();
        EnsureBound();
    }

    private void Unbind()
    {
        bound = false;
        fading = false;
    }

    private void EnsureBound()
    {
        if (bound || controller is null)
        {
            return;
        }

        // Set before the search so that missing parts are not looked up again every frame.
        bound = true;
        (string Path, TrackProperty Property)[] bindings = controller.Layout.Bindings;
        int n = bindings.Length;
        boundNodes = new SceneNode?[n];
        restVectors = new Vector3[n];
        restRotations = new Quaternion[n];
        fadeVectors = new Vector3[n];
        fadeRotations = new Quaternion[n];
        for (int b = 0; b < n; b++)
        {
            SceneNode? part = Node.Find(bindings[b].Path) ?? Node.FindDeep(bindings[b].Path);
            if (part is null && FirstWarning(10, bindings[b].Path))
            {
                Runtime.Log.Warning($"Animator on '{Node.Name}' finds no part '{bindings[b].Path}'; its tracks are skipped.");
            }

            boundNodes[b] = part;
            if (part is not null)
            {
                // The binding's property decides whether a vector slot means scale or position, so
                // readers must choose by the same test.
                restVectors[b] = bindings[b].Property == TrackProperty.Scale ? part.LocalScale : part.LocalPosition;
                restRotations[b] = part.LocalRotation;
            }
        }
    }

    private void BeginFade(float seconds)
    {
        if (!bound || controller is null)
        {
            return;
        }

        (string Path, TrackProperty Property)[] bindings = controller.Layout.Bindings;
        for (int b = 0; b < boundNodes.Length; b++)
        {
            SceneNode? part = boundNodes[b];
            if (part is null)
            {
                continue;
            }

            // Reading the nodes rather than the old clip lets a fade that interrupts another start
            // from the half-blended pose without a jump.
            fadeVectors[b] = bindings[b].Property == TrackProperty.Scale ? part.LocalScale : part.LocalPosition;
            fadeRotations[b] = part.LocalRotation;
        }

        fading = true;
        fadeDuration = seconds;
        fadeElapsed = 0f;
    }

    private void AdvanceFade(float step)
    {
        if (!fading)
        {
            return;
        }

        // The step carries the animator's speed but not the state's. It runs before ApplyPose, so
        // the frame that reaches the duration already shows the pure target.
        fadeElapsed += step;
        if (fadeElapsed >= fadeDuration)
        {
            fading = false;
        }
    }

    private void ApplyPose()
    {
        if (controller is null || state < 0)
        {
            return;
        }

        ControllerLayout layout = controller.Layout;
        AnimatorState current = controller.States[state];
        AnimationClip clip = current.Clip;
        // With a 2 s clip at state time 5, a loop samples 1 s while a one-shot holds its end at 2
        // s.
        float clipTime = clip.Loop ? (float)(stateTime % clip.Length) : (float)Math.Min(stateTime, clip.Length);
        int[] trackOf = layout.TrackOf[state];
        List<AnimationTrack> tracks = clip.Tracks;
        float w = 1f;
        if (fading)
        {
            float f = MathUtil.Clamp01(fadeElapsed / fadeDuration);
            // Smoothstep weight: 0.05 s into a 0.2 s fade, f is 0.25 and w about 0.16.
            w = f * f * (3f - (2f * f));
        }

        for (int b = 0; b < boundNodes.Length; b++)
        {
            SceneNode? part = boundNodes[b];
            if (part is null || part.IsDestroyed)
            {
                continue;
            }

            int track = trackOf[b];
            TrackProperty property = layout.Bindings[b].Property;
            if (property == TrackProperty.Rotation)
            {
                // A negative track index means this state's clip does not key the binding, so it
                // goes back to rest instead of keeping the last state's value.
                Quaternion target = track >= 0 ? MathUtil.FromEuler(tracks[track].Sample(clipTime)) : restRotations[b];
                part.LocalRotation = fading ? Quaternion.Slerp(fadeRotations[b], target, w) : target;
                continue;
            }

            Vector3 value = track >= 0 ? tracks[track].Sample(clipTime) : restVectors[b];
            if (fading)
            {
                value = Vector3.Lerp(fadeVectors[b], value, w);
            }

            if (property == TrackProperty.Scale)
            {
                part.LocalScale = value;
            }
            else
            {
                part.LocalPosition = value;
            }
        }
    }
}
