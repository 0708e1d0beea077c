namespace Pylo.Blueprints;

/// <summary>
/// Hands the game's audio configuration to the host's audio manager: at once without a window
/// (so headless runs are exact from the first frame), as soon as it is rendered in the window.
/// Until then the buses and groups exist as an outline: volumes set meanwhile stay, and cues
/// asked for wait and play when the sounds arrive.
/// </summary>
public class SoundRigLoader : Component
{
    protected override void Awake()
    {
        if (!EngineHost.Current.HasWindow)
        {
            if (SoundRig.SilentHeadless) SoundRig.ApplySilent(EngineHost.Current.GetSystem<AudioManager>());
            else Apply(SoundRig.Configuration);
            return;
        }
        var rendering = SoundRig.RenderInBackground();
        if (rendering.IsCompleted) { Apply(rendering.Result); return; }
        Apply(SoundRig.Outline);
        StartRoutine(ApplyWhenRendered(rendering));
    }

    IEnumerator ApplyWhenRendered(Task<AudioConfiguration> rendering)
    {
        while (!rendering.IsCompleted) yield return null;
        Apply(rendering.Result);
    }

    static void Apply(AudioConfiguration config) => EngineHost.Current.GetSystem<AudioManager>().Apply(config);
}
