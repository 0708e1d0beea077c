using Pylo.Platform.Ui;

namespace BF;

/// <summary>
/// Frame-rate overlay: frames per second averaged over about half a second of real time and the
/// managed memory in MB, on a translucent dark plate in a corner of the picture, drawn on its own
/// screen canvas above every other. An optional line names the device. Takes no pointer hits and
/// survives scene switches.
/// </summary>
public partial class BF_FPS_Counter : Component
{
    /// <summary>Adds a line with the device model, system and processor.</summary>
    public bool showDeviceInfo = true;
    /// <summary>Lower left corner when true, upper left otherwise.</summary>
    public bool anchorLowerLeft;

    /// <summary>Real seconds over which the frame rate is averaged.</summary>
    public const float SampleSeconds = 0.5f;
    /// <summary>Above every screen canvas of the game.</summary>
    public const int SortingOrder = 30000;

    int _frames;
    float _elapsed;

    /// <summary>The last averaged frame rate, frames per real second (0 until the first sample).</summary>
    public float Fps { get; private set; }

    /// <summary>Managed heap size at the last sample, MB.</summary>
    public float MemoryMB { get; private set; }

    /// <summary>The overlay's label.</summary>
    public Text? Label { get; private set; }

    protected override void Awake()
    {
        if (Transform.Parent == null) DontDestroyOnLoad(GameObject);
        Build();
    }

    // The settings are read at each refresh: the start-up sets them after adding the component.
    protected override void Start() => Refresh();

    protected override void Update()
    {
        _frames++;
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed < SampleSeconds) return;
        Fps = _frames / _elapsed;
        _frames = 0;
        _elapsed = 0;
        Refresh();
    }

    void Refresh()
    {
        MemoryMB = GC.GetTotalMemory(false) / (1024f * 1024f);
        var fps = Fps > 0 ? Fps.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) : "--";
        var text = $"FPS {fps}\nMEM {MemoryMB.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} MB";
        if (showDeviceInfo) text += "\n" + DeviceLine();
        SetText(text);
    }

    static string DeviceLine() =>
        $"{BF_SystemInfomation.DeviceModel} | {BF_SystemInfomation.OSName} | {BF_SystemInfomation.ProcessorType}";
}
