using Pylo.Platform.Input;

namespace Pylo.Platform.Hosting;

/// <summary>
/// A host without window, GPU or sound device: each frame advances the clock by a fixed delta,
/// input comes from a script. Errors in hooks are rethrown by default so tests see them.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public override bool HasWindow => false;

    /// <summary>
    /// Real seconds per frame (1/60 by default). A frame of this length is deliberate, not a
    /// stall: the clock's cap on one frame's advance is never below it.
    /// </summary>
    public float FrameDelta
    {
        get => _frameDelta;
        set { _frameDelta = value; Clock.MaximumDeltaTime = Math.Max(0.1f, value); }
    }

    float _frameDelta = 1f / 60f;

    public ScriptedInput Script { get; }

    public HeadlessHost(float frameDelta = 1f / 60f, int width = 540, int height = 960)
    {
        FrameDelta = frameDelta;
        PictureWidth = width;
        PictureHeight = height;
        ThrowOnError = true;
        Script = new ScriptedInput();
        InputSource = Script;
    }

    /// <summary>Changes the picture size, as resizing a window does.</summary>
    public void Resize(int width, int height)
    {
        PictureWidth = Math.Max(1, width);
        PictureHeight = Math.Max(1, height);
    }

    /// <summary>Runs one frame.</summary>
    public void Step() => RunFrame(FrameDelta);

    /// <summary>Runs <paramref name="frames"/> frames (stops early if quit is requested).</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) RunFrame(FrameDelta);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (QuitRequested) return condition();
            RunFrame(FrameDelta);
        }
        return condition();
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    /// <summary>The next frame number (what scripted input should target to land on the next Step).</summary>
    public int NextFrame => Clock.FrameCount + 1;
}
