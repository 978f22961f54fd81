namespace Brickway.Engine.Animation;

/// <summary>
/// Every (node path, property) pair some clip of a controller animates, and for each state the track of its clip that
/// drives each pair (−1 where the clip leaves it to the rest pose).
/// </summary>
internal sealed class ControllerLayout
{
    public ControllerLayout(List<AnimatorState> states)
    {
        var bindings = new List<(string Path, TrackProperty Property)>();
        foreach (AnimatorState state in states)
        {
            foreach (AnimationTrack track in state.Clip.Tracks)
            {
                if (!bindings.Contains((track.Path, track.Property)))
                {
                    bindings.Add((track.Path, track.Property));
                }
            }
        }

        Bindings = bindings.ToArray();
        TrackOf = new int[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            List<AnimationTrack> tracks = states[s].Clip.Tracks;
            int[] map = new int[Bindings.Length];
            for (int b = 0; b < Bindings.Length; b++)
            {
                map[b] = tracks.FindIndex(t => t.Path == Bindings[b].Path && t.Property == Bindings[b].Property);
            }

            TrackOf[s] = map;
        }
    }

    public (string Path, TrackProperty Property)[] Bindings { get; }

    public int[][] TrackOf { get; }
}
