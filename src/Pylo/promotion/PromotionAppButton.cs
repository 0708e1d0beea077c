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
        BF_Util.OpenUrl(_app.link ?? "");
    }

    internal IEnumerator DownloadIconRoutine(string? url, int updateCount)
    {
        if (string.IsNullOrEmpty(url)) yield break;
        updateCount = Math.Max(updateCount, 0);
        var folder = CacheFolder;
        var fileName = IconFileName(url);
        string fullPath;
        try
        {
            Directory.CreateDirectory(folder);
            fullPath = CachePath(folder, ConvertFileName(fileName, updateCount));
            if (!IsUpdateIcon(fileName, updateCount) && File.Exists(fullPath))
            {
                var cached = LoadTextureFromFile(fullPath);
                if (cached != null)
                {
                    Show(cached);
                    yield break;
                }
                // Not a picture (cut short, overwritten): fetch it again.
                Log.Warning($"Promotion: the cached icon '{Path.GetFileName(fullPath)}' is not a picture; downloading it again.");
                File.Delete(fullPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Promotion: the icon cache cannot be used: {e.Message}");
            yield break;
        }

        using var request = WebRequests.Get(url);
        yield return request;
        var result = request.Result!;
        if (!result.IsSuccess)
        {
            Log.Info(result.Error ?? $"The icon request failed: {result}");
            yield break;
        }
        var picture = DecodePicture(result.Bytes, out var why);
        if (picture == null)
        {
            Log.Warning($"Promotion: the icon at {url} is refused: {why}.");
            yield break;
        }
        var scaled = ScaleTexture(picture, IconSize, IconSize);
        try { SaveTextureToFile(fullPath, scaled); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Promotion: the icon could not be cached: {e.Message}");
        }
        Show(scaled);
    }

    void Show(Texture texture)
    {
        if (cornerRadius > 0) RoundCorners(texture, cornerRadius);
        iconImage.Texture = texture;
    }
}
