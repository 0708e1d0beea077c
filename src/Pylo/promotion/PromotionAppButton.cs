using Pylo.Platform.Timing;
using Pylo.Platform.Web;

namespace CorvelGames;

/// <summary>
/// One slot of the promotion panel: shows a promoted app's name and icon and opens its link when
/// pressed. Icons are downloaded once, scaled to 256 × 256 and kept as PNG files in the temporary
/// cache folder under a name that carries the icon's version.
/// </summary>
public partial class PromotionAppButton : Component
{
    public RawImage iconImage = null!;
    public Text appNameLabel = null!;
    public Button button = null!;
    /// <summary>Corner radius, in icon pixels, of the shown icon (0: square); the cached file keeps the square picture.</summary>
    public float cornerRadius;
    /// <summary>Where a link that cannot be opened is reported to the player (scene data; may be absent).</summary>
    public PromotionNotice? notice;

    internal CPAppDescription? _app;
    Routine? _iconRoutine;

    public const int IconSize = 256;

    /// <summary>The app shown; null until <see cref="Setup"/>.</summary>
    public CPAppDescription? App => _app;

    /// <summary>True while an icon is being fetched (tests wait on it).</summary>
    public bool IsLoadingIcon => _iconRoutine is { IsRunning: true };

    protected override void Awake() => button.OnClick.AddListener(OnSingleButtonClick);

    public void Setup(CPAppDescription app)
    {
        _app = app;
        appNameLabel.Value = app.name ?? "";
        StopRoutine(_iconRoutine);
        _iconRoutine = StartRoutine(DownloadIconRoutine(app.iconUrl, app.iconChangeCount));
    }

    void OnSingleButtonClick()
    {
        if (_app == null) return;
        if (!BF_Util.OpenUrl(_app.link ?? ""))
            notice?.Show(BF_Localization.Instance.GetText("Title_PromotionCannotOpen", BF_Localization.eTextCategory.Title));
    }

    /// <summary>
    /// The icon from the cache or the network. Only waiting happens here: the cache's look-up,
    /// every decode, the scaling and the file writes run off the frame's thread, and the frame
    /// gets the finished 256 × 256 texture.
    /// </summary>
    internal IEnumerator DownloadIconRoutine(string? url, int updateCount)
    {
        if (string.IsNullOrEmpty(url)) yield break;
        updateCount = Math.Max(updateCount, 0);
        var folder = CacheFolder;
        var fileName = IconFileName(url);
        float radius = cornerRadius;
        using var look = BackgroundJob.Run(_ => LookUpCache(folder, fileName, updateCount, radius));
        yield return look;
        if (look.Error != null || look.Result is not { } found)
        {
            Log.Warning($"Promotion: the icon cache cannot be used: {look.Error?.Message}");
            yield break;
        }
        if (found.Warning != null) Log.Warning(found.Warning);
        if (found.Icon != null)
        {
            iconImage.Texture = found.Icon;
            yield break;
        }

        using var request = WebRequests.Get(url, maxBytes: MaxIconBytes);
        yield return request;
        var result = request.Result!;
        if (!result.IsSuccess)
        {
            Log.Info(result.Error ?? $"The icon request failed: {result}");
            yield break;
        }
        using var prepare = BackgroundJob.Run(_ => PrepareIcon(url, result.Bytes, found.FullPath, radius));
        yield return prepare;
        if (prepare.Error != null || prepare.Result is not { } made)
        {
            Log.Warning($"Promotion: the icon at {url} could not be made: {prepare.Error?.Message}");
            yield break;
        }
        if (made.Warning != null) Log.Warning(made.Warning);
        if (made.Icon != null) iconImage.Texture = made.Icon;
    }

    /// <summary>A finished icon (null: none) and what to log about it.</summary>
    internal sealed record IconOutcome(string FullPath, Texture? Icon, string? Warning);

    /// <summary>The cache's answer: the shown icon of a cached file, else the path to fetch into. Off the frame's thread.</summary>
    static IconOutcome LookUpCache(string folder, string fileName, int updateCount, float radius)
    {
        Directory.CreateDirectory(folder);
        var fullPath = CachePath(folder, ConvertFileName(fileName, updateCount));
        if (IsUpdateIcon(fileName, updateCount) || !File.Exists(fullPath)) return new(fullPath, null, null);
        var cached = LoadTextureFromFile(fullPath);
        if (cached != null) return new(fullPath, Rounded(cached, radius), null);
        // Not a picture (cut short, overwritten): fetch it again.
        File.Delete(fullPath);
        return new(fullPath, null, $"Promotion: the cached icon '{Path.GetFileName(fullPath)}' is not a picture; downloading it again.");
    }

    /// <summary>Checks, decodes and scales a downloaded icon, caches it, and rounds the shown copy. Off the frame's thread.</summary>
    static IconOutcome PrepareIcon(string url, byte[] bytes, string fullPath, float radius)
    {
        var picture = DecodePicture(bytes, out var why);
        if (picture == null) return new(fullPath, null, $"Promotion: the icon at {url} is refused: {why}.");
        var scaled = ScaleTexture(picture, IconSize, IconSize);
        string? warning = null;
        try { SaveTextureToFile(fullPath, scaled); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warning = $"Promotion: the icon could not be cached: {e.Message}";
        }
        return new(fullPath, Rounded(scaled, radius), warning);
    }

    static Texture Rounded(Texture texture, float radius)
    {
        if (radius > 0) RoundCorners(texture, radius);
        return texture;
    }
}
