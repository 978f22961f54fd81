/*
 * Converts the clip to 16-bit samples and writes a 44-byte header followed by them, little-endian
 * as BinaryWriter does; a clip not yet ready gives a header with no data.
 */
using System.Text;

namespace Brickway.Engine.Audio;

/// <summary>Writes a clip as a 16-bit mono .wav file, for checking sounds with outside tools.</summary>
public static class WaveFile
{
    public static void Write(AudioClip clip, Stream stream)
    {
        short[] pcm = clip.ToPcm16();
        int dataBytes = pcm.Length * 2;
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Counts the bytes after this field: 36 of header plus the data, so 100 samples give 236.
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        foreach (short s in pcm)
        {
            w.Write(s);
        }
    }

    public static void Write(AudioClip clip, string path)
    {
        using FileStream file = File.Create(path);
        Write(clip, file);
    }
}
