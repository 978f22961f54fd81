using Brickway.Engine.Audio;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Core.Audio;

namespace Brickway.Game.Content.Audio;

/// <summary>The sound service object: a music source, an effects source, the clip table and the race music.</summary>
public static class SoundService
{
    /// <summary>Builds the service in <paramref name="scene"/>; it keeps itself across scene loads.</summary>
    public static AudioAssistant Build(Scene scene)
    {
        SceneNode node = scene.CreateNode("AudioAssistant");
        AudioSource music = node.AddComponent<AudioSource>();
        music.Loop = true;
        music.Volume = AudioAssistant.MusicVolume;
        AudioSource effects = node.AddComponent<AudioSource>();
        effects.Volume = AudioAssistant.EffectsVolume;
        AudioAssistant service = node.AddComponent<AudioAssistant>();
        service.audioLibrary = GameSounds.CreateClipTable();
        service.tracks.Add((GameSounds.MusicTrackName, GameSounds.Music));

        // Only a run that can be heard makes its sounds (the music joins when it is ready).
        if (scene.Runtime.Audio.Output is not null)
        {
            _ = GameSounds.StartRendering();
        }

        return service;
    }
}
