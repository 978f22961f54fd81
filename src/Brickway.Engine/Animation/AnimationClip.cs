namespace Brickway.Engine.Animation;

/// <summary>
/// A motion of a figure built from parts: tracks key the local position, rotation and scale of named child nodes
/// (paths such as "Body/ArmL" below the animator's node), and events mark named moments. Build it once and share it.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' must last longer than 0 s.");
        }

        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    internal List<AnimationTrack> Tracks => tracks;

    public AnimationClip Position(string path, params Keyframe[] keys) => Track(path, TrackProperty.Position, keys);

    /// <summary>Keys Euler angles in degrees.</summary>
    public AnimationClip Rotation(string path, params Keyframe[] keys) => Track(path, TrackProperty.Rotation, keys);

    public AnimationClip Scale(string path, params Keyframe[] keys) => Track(path, TrackProperty.Scale, keys);

    /// <summary>Adds a named moment, at most <see cref="Length"/> into the clip.</summary>
    public AnimationClip Event(float time, string name)
    {
        if (time < 0f || time > Length)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Event '{name}' lies outside clip '{Name}' (0–{Length} s).");
        }

        int at = events.Count;
        while (at > 0 && events[at - 1].Time > time)
        {
            at--;
        }

        events.Insert(at, new AnimationEvent(time, name));
        return this;
    }

    private AnimationClip Track(string path, TrackProperty property, Keyframe[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException($"Track {property} of '{path}' in clip '{Name}' has no keys.", nameof(keys));
        }

        foreach (AnimationTrack existing in tracks)
        {
            if (existing.Path == path && existing.Property == property)
            {
                throw new ArgumentException($"Clip '{Name}' already keys {property} of '{path}'.", nameof(path));
            }
        }

        foreach (Keyframe key in keys)
        {
            if (key.Time < 0f || key.Time > Length)
            {
                throw new ArgumentOutOfRangeException(nameof(keys), key.Time, $"A key of '{path}' lies outside clip '{Name}' (0–{Length} s).");
            }
        }

        tracks.Add(new AnimationTrack(path, property, keys, Loop));
        return this;
    }
}
