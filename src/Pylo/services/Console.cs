using Pylo.Platform.Input;

namespace BaseFrame;

/// <summary>
/// The developer console: keeps the latest log messages and shows them in a draggable
/// immediate-mode window; the back-quote key shows and hides it.
/// </summary>
public partial class Console : Component
{
    public enum LogType { Error, Assert, Warning, Log, Exception }

    public struct Log
    {
        public string message;
        public string stackTrace;
        public LogType type;
    }

    public readonly struct Label(string text, string tooltip)
    {
        public string text { get; } = text;
        public string tooltip { get; } = tooltip;
    }

    public Key toggleKey = Key.BackQuote;
    public object? skin;
    public int logMax = 200;
    readonly List<Log> logs = new();
    Vector2 scrollPosition;
    bool show;
    bool collapse;
    Rect windowRect = new(20, 20, Screen.Width - 40, Screen.Height - 40);
    Rect titleBarRect = new(0, 0, 10000, 20);
    readonly Label clearLabel = new("Clear", "Clear the contents of the console.");
    readonly Label collapseLabel = new("Collapse", "Hide repeated messages.");
    readonly Label closeLabel = new("Close", "Close to the console.");

    public static readonly IReadOnlyDictionary<LogType, Color> LogTypeColors = new Dictionary<LogType, Color>
    {
        [LogType.Assert] = Color.White,
        [LogType.Error] = Color.Red,
        [LogType.Exception] = Color.Red,
        [LogType.Log] = Color.White,
        [LogType.Warning] = new Color(1, 0.92f, 0.016f, 1),
    };

    public IReadOnlyList<Log> Logs => logs;
    public bool IsShown { get => show; set => show = value; }
    public bool IsCollapsed { get => collapse; set => collapse = value; }
    public Rect WindowRect => windowRect;

    EngineHost? _host;

    protected override void OnEnable()
    {
        Pylo.Platform.Log.Written += OnLogWritten;
        _host = EngineHost.Current;
        _host.FrameStarted += TakeKeys;
        if (show) AttachWindow();
    }

    protected override void OnDisable()
    {
        Pylo.Platform.Log.Written -= OnLogWritten;
        if (_host != null) _host.FrameStarted -= TakeKeys;
        _host = null;
        DetachWindow();
    }

    void OnLogWritten(LogLevel level, string message)
    {
        var type = level switch { LogLevel.Error => LogType.Error, LogLevel.Warning => LogType.Warning, _ => LogType.Log };
        HandleLog(message, "", type);
    }

    public void HandleLog(string message, string stackTrace, LogType type)
    {
        logs.Add(new Log { message = message, stackTrace = stackTrace, type = type });
        if (logs.Count > logMax) logs.RemoveRange(0, logs.Count - logMax);
    }

    /// <summary>
    /// The console's keys, taken before any game code runs: the toggle key, and Escape, which
    /// closes an open console instead of reaching the game (the exit popup) underneath.
    /// </summary>
    void TakeKeys()
    {
        var input = _host!.InputState;
        if (input.ConsumeKey(toggleKey)) show = !show;
        else if (show && input.ConsumeKey(Key.Escape)) show = false;
        // The immediate-mode system is made when the console first opens, not at start-up.
        if (show) AttachWindow();
    }

    public void Clear() => logs.Clear();

    /// <summary>The messages the window lists: with collapse on, one equal to its predecessor is left out.</summary>
    public IEnumerable<Log> VisibleLogs()
    {
        for (int i = 0; i < logs.Count; i++)
        {
            if (collapse && i > 0 && logs[i].message == logs[i - 1].message) continue;
            yield return logs[i];
        }
    }
}
