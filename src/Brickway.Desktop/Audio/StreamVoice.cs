using Brickway.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Audio;

/// <summary>
/// A clip streamed buffer by buffer, so a loop wraps sample-exactly with no gap at the seam (music). A single pass ends
/// with silence and reports itself finished once the stream has drained.
/// </summary>
internal sealed class StreamVoice
{
    private readonly short[] pcm;
    private readonly short[] buffer;
    private readonly bool loop;
    private readonly int frames;
    private AudioStream stream;
    private int cursor;
    private bool endReached;
    private int silentBuffersLeft = 1;
    private bool released;

    public StreamVoice(AudioClip clip, bool loop, float volume, int frames)
    {
        pcm = clip.ToPcm16();
        buffer = new short[frames];
        this.loop = loop;
        this.frames = frames;
        stream = LoadAudioStream((uint)clip.SampleRate, 16, 1);
        SetAudioStreamVolume(stream, volume);
        Pump();
        PlayAudioStream(stream);
    }

    public void SetVolume(float volume) => SetAudioStreamVolume(stream, volume);

    /// <summary>Refills the buffers the device has used up; false once a single pass has finished playing.</summary>
    public unsafe bool Pump()
    {
        while (IsAudioStreamProcessed(stream))
        {
            // After the last samples went out, one more buffer of silence lets them play before the stream stops.
            if (endReached)
            {
                if (silentBuffersLeft == 0)
                {
                    StopAudioStream(stream);
                    return false;
                }

                silentBuffersLeft--;
                Array.Clear(buffer);
            }
            else
            {
                Fill();
            }

            fixed (short* data = buffer)
            {
                UpdateAudioStream(stream, data, frames);
            }
        }

        return true;
    }

    public void Release()
    {
        if (released)
        {
            return;
        }

        released = true;
        StopAudioStream(stream);
        UnloadAudioStream(stream);
        stream = default;
    }

    private void Fill()
    {
        int written = 0;
        while (written < frames)
        {
            if (cursor >= pcm.Length)
            {
                if (!loop)
                {
                    Array.Clear(buffer, written, frames - written);
                    endReached = true;
                    return;
                }

                cursor = 0;
            }

            int n = Math.Min(frames - written, pcm.Length - cursor);
            Array.Copy(pcm, cursor, buffer, written, n);
            cursor += n;
            written += n;
        }
    }
}
