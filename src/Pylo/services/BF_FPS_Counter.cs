namespace BF;

// Placeholder until the frame-rate overlay lands.
public class BF_FPS_Counter : Component
{
    public bool showDeviceInfo = true;
    public bool anchorLowerLeft;
}
