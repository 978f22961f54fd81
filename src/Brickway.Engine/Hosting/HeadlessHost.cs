namespace Brickway.Engine.Hosting;

/// <summary>
/// Steps a runtime at a fixed frame duration with scripted input and no drawing. Tests and the simulator use it;
/// the same loop runs as on the desktop.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameDuration = 1f / 60f;

    public HeadlessHost(Runtime runtime, float frameDuration = DefaultFrameDuration, int width = 540, int height = 960)
    {
        if (!(frameDuration > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frameDuration), "A frame must last longer than 0 s.");
        }

        Runtime = runtime;
        FrameDuration = frameDuration;
        runtime.InputSource = Input;
        runtime.Display.SetScreenSize(width, height);
    }

    public Runtime Runtime { get; }

    public ScriptedInput Input { get; } = new();

    public float FrameDuration { get; set; }

    public void Step() => Runtime.Step(FrameDuration);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Runtime.Step(FrameDuration);
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of wall time (game time differs when the time scale does).</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling((seconds / FrameDuration) - 1e-4f));

    /// <summary>Runs until <paramref name="condition"/> holds (checked before each frame) or <paramref name="maxSeconds"/> of wall time pass.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / FrameDuration);
        for (int i = 0; i < limit; i++)
        {
            if (condition())
            {
                return true;
            }

            if (Runtime.QuitRequested)
            {
                return false;
            }

            Runtime.Step(FrameDuration);
        }

        return condition();
    }
}
