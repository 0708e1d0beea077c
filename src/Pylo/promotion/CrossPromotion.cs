using System.Globalization;
using Pylo.Platform.Timing;
using Pylo.Platform.Tournament;
using Pylo.Platform.Web;

namespace CorvelGames;

/// <summary>
/// The promotion panel: from the tenth match on, asks the promotion server whether this version
/// may show promotions and which apps to show, and hands one app to each button. One pass per
/// first activation of its object; the panel stays hidden until the version check allows it.
/// </summary>
public class CrossPromotion : Component
{
    public GameObject promotionAppRoot = null!;
    public List<PromotionAppButton> promotionAppButtons = new();
    public bool isRandomSpread = true;

    /// <summary>The promotion server's base address (a setting; no trailing "/").</summary>
    public static string ServerUrl => PromotionSettings.ServerUrl;

    /// <summary>The play count from which the panel is shown.</summary>
    public const int MinPlayCount = 10;

    /// <summary>Largest version reply read, in bytes (a version is a few bytes).</summary>
    public const int MaxVersionReplyBytes = 64 * 1024;

    /// <summary>Largest app list read, in bytes (some two thousand apps); a longer one ends the pass.</summary>
    public const int MaxListReplyBytes = 1024 * 1024;

    internal List<CPAppDescription>? _appList;
    internal readonly List<CPAppDescription> _activatedAppList = new();

    /// <summary>The general generator of the engine (never the tournament's match generator); tests may replace it.</summary>
    internal Func<int, int> drawIndex = n => Random.Shared.Next(n);

    /// <summary>True once the pass has ended, whichever way (tests and the title screen may wait on it).</summary>
    public bool IsPassDone { get; private set; }

    protected override void Start()
    {
        promotionAppRoot.SetActive(false);
        if (BF_DataManager.Instance.PlayCount > MinPlayCount - 1) StartRoutine(ConnectServerRoutine());
        else IsPassDone = true;
    }

    IEnumerator ConnectServerRoutine()
    {
        try
        {
            // Not in the title's first frame: the network's first use (reachability, the HTTP client)
            // takes longer than the rest of that frame.
            yield return null;
            if (InternetReachability.Current == NetworkReachability.NotReachable) yield break;
            using var request = WebRequests.Get(ServerUrl + "/api/app/versioncheck", DefaultHeaders(), WebRequests.NoTimeout, MaxVersionReplyBytes);
            yield return request;
            var result = request.Result!;
            if (result.IsNetworkError)
            {
                Log.Info(result.Error ?? "The version check failed.");
                yield break;
            }
            // An error status still has its body read; a body that is not a version ends the pass.
            using var parse = BackgroundJob.Run(_ => JsonRecords.TryFromJson<ResponseVersion>(result.Text, out var read) ? read : null);
            yield return parse;
            if (parse.Result is not { data: not null } reply)
            {
                Log.Warning($"Promotion: the version reply is not a version ({result}).");
                yield break;
            }
            string serverVersion = reply.data, appVersion = AppVersion;
            Log.Info("Server Ver : " + serverVersion + ", This App Ver : " + appVersion);
            if (!TryCheckVersion(appVersion, serverVersion, out bool appIsNewer))
            {
                Log.Warning("Promotion: a version is not dotted decimal numbers; the panel stays hidden.");
                yield break;
            }
            if (appIsNewer) yield break;
            promotionAppRoot.SetActive(true);
            yield return DownloadPromotionAppsRoutine();
            UpdatePromotionView();
        }
        finally { IsPassDone = true; }
    }

    IEnumerator DownloadPromotionAppsRoutine()
    {
        var body = JsonRecords.ToUtf8Bytes(new RequestCPList { count = 2 });
        using var request = WebRequests.Put(ServerUrl + "/api/app/cplist", body, "application/json", DefaultHeaders(),
            WebRequests.NoTimeout, MaxListReplyBytes);
        yield return request;
        var result = request.Result!;
        if (result.IsNetworkError)
        {
            Log.Info(result.Error ?? "The app list request failed.");
            yield break;
        }
        // Read off the frame's thread: even a list within the limit is more than a frame should parse.
        using var parse = BackgroundJob.Run(_ => ReadApps(result));
        yield return parse;
        if (parse.Result == null)
        {
            Log.Warning($"Promotion: the app list reply is not a list of apps ({result}).");
            yield break;
        }
        _appList = parse.Result;
    }

    /// <summary>
    /// The apps of a list reply, or null when it is none. Only what cannot be read is dropped (a
    /// null entry): an app without a name still fills a slot, with an empty label.
    /// </summary>
    static List<CPAppDescription>? ReadApps(WebResult result)
    {
        if (result.ErrorKind == WebErrorKind.TooLarge) return null;
        if (!JsonRecords.TryFromJson<ResponseCPList>(result.Text, out var reply) || reply.data?.apps == null) return null;
        return reply.data.apps.OfType<CPAppDescription>().ToList();
    }

    internal void UpdatePromotionView()
    {
        _activatedAppList.Clear();
        if (_appList == null) return; // no list arrived: the buttons keep what they show
        int slots = promotionAppButtons.Count;
        if (_appList.Count < slots)
        {
            Log.Warning("화면에 표시할 앱의 개수가 프로모션 앱의 개수보다 더 많다.");
            return;
        }
        if (isRandomSpread)
        {
            // Drawing among the apps not yet chosen gives the same order as redrawing on a repeat
            // (each remaining app is equally likely next), in a bounded number of draws.
            var left = new List<CPAppDescription>(_appList);
            while (_activatedAppList.Count < slots)
            {
                int i = drawIndex(left.Count);
                _activatedAppList.Add(left[i]);
                left.RemoveAt(i);
            }
        }
        else _activatedAppList.AddRange(_appList.Take(slots));
        for (int i = 0; i < _activatedAppList.Count; i++)
            promotionAppButtons[i].Setup(_activatedAppList[i]);
    }

    /// <summary>True when the app's version is newer than the server's (the panel then stays hidden).</summary>
    /// <exception cref="FormatException">A piece that is not a decimal integer of 32 bits.</exception>
    public static bool CheckVersion(string appVersion, string serverVersion) =>
        TryCheckVersion(appVersion, serverVersion, out bool newer) ? newer
            : throw new FormatException($"'{appVersion}' or '{serverVersion}' is not a dotted decimal version.");

    /// <summary><see cref="CheckVersion"/> without the exception: false when a piece is not a number.</summary>
    public static bool TryCheckVersion(string? appVersion, string? serverVersion, out bool appIsNewer)
    {
        appIsNewer = false;
        if (!TryPieces(appVersion, out var app) || !TryPieces(serverVersion, out var server)) return false;
        for (int i = 0; i < Math.Min(app.Length, server.Length); i++)
            if (app[i] != server[i]) { appIsNewer = server[i] < app[i]; return true; }
        return true;
    }

    static bool TryPieces(string? version, out int[] pieces)
    {
        pieces = [];
        if (version == null) return false;
        var parts = version.Split('.');
        pieces = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            // An ordinary integer parse: white space around a piece and a leading sign are accepted.
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out pieces[i])) return false;
        return true;
    }

    /// <summary>The application's version text ("cp-ver").</summary>
    public static string AppVersion => AppIdentity.Version;

    /// <summary>The headers of every request, in this order.</summary>
    public static KeyValuePair<string, string>[] DefaultHeaders() =>
    [
        new("Content-Type", "application/json"),
        new("cp-bid", AppIdentity.BundleId),
        new("cp-pfm", "2"),
        new("cp-ver", AppVersion),
        new("cp-env", TournamentPlatform.Current.Environment == TournamentEnvironment.Production ? "p" : "s"),
    ];
}
