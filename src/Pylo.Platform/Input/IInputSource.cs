namespace Pylo.Platform.Input;

/// <summary>Feeds a frame's input into the state (the window, or a script).</summary>
public interface IInputSource
{
    void Poll(InputState state, int frame);
}
