namespace BaseFrame;

// The window is laid out by the immediate-mode system once it is available on this host.
public partial class Console
{
    partial void AttachWindowCore();
    partial void DetachWindowCore();

    void AttachWindow() => AttachWindowCore();
    void DetachWindow() => DetachWindowCore();
}
