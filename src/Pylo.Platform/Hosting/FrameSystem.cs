namespace Pylo.Platform.Hosting;

/// <summary>
/// An engine service that takes part in a host's frame (physics, tweens, audio, UI, rendering).
/// A host makes each system on first request and calls its phases in <see cref="Order"/>.
/// </summary>
public abstract class FrameSystem : IDisposable
{
    public EngineHost Host { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>Once, when the host makes the system.</summary>
    protected internal virtual void Initialize() { }
    /// <summary>
    /// Right after input is polled, before anything else reads it: a system that takes input for
    /// itself (an interface window under the pointer) removes it here.
    /// </summary>
    protected internal virtual void TakeInput() { }
    /// <summary>After input is polled, before fixed steps (pointer routing).</summary>
    protected internal virtual void EarlyUpdate() { }
    /// <summary>Each fixed step, after the components' fixed hooks; <paramref name="dt"/> in seconds.</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>After routines and delayed calls (tweens, audio fades).</summary>
    protected internal virtual void Update() { }
    /// <summary>After the late hooks, before drawing.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Drawing, in the window host only.</summary>
    protected internal virtual void Render() { }
    public virtual void Dispose() { }
}
