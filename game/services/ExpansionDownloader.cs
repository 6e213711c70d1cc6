namespace Racer.Game.Services;

/// <summary>
/// The first scene's check of the expansion files. Where the platform has no expansion-file downloader
/// (the desktop) or no expansion folder, the files are not needed and the title screen loads at once;
/// otherwise missing files are fetched and checked every 0.5 s until they are all there.
/// </summary>
public sealed class ExpansionDownloader : Behaviour
{
    public const float DOWNLOAD_CHECK_INTERVAL = 0.5f;

    /// <summary>The platform's downloader; none on the desktop.</summary>
    public static Func<IExpansionFileDownloader?> Platform { get => _platform.Value!; set => _platform.Value = value; }

    private static readonly EngineLocal<Func<IExpansionFileDownloader?>> _platform = new(static () => static () => null);

    public int _nextSceneIndex = 1;
    public string publicKey = "";
    public bool _hasPatchExpansion;

    public IExpansionFileDownloader? _expansionDownloader;
    public bool _isFetchingExpansion;
    public float _downloadCheckTimer;

    /// <summary>The check found nothing to fetch.</summary>
    public bool NotNeeded { get; private set; }

    protected override void Start()
    {
        _expansionDownloader = Platform();
        if (_expansionDownloader == null || _expansionDownloader.ExpansionFilePath.Length == 0)
        {
            NotNeeded = true;
            Log.Debug("Expansion files: not needed on this platform.");
            SceneManager.LoadScene(_nextSceneIndex);
            return;
        }
        _expansionDownloader.SetPublicKey(publicKey);
        if (FilesComplete())
        {
            SceneManager.LoadScene(_nextSceneIndex);
            return;
        }
        _expansionDownloader.Fetch();
        _downloadCheckTimer = DOWNLOAD_CHECK_INTERVAL;
        _isFetchingExpansion = true;
    }

    private bool FilesComplete() =>
        _expansionDownloader is { } d && d.MainFilePath.Length > 0 && (!_hasPatchExpansion || d.PatchFilePath.Length > 0);

    protected override void Update()
    {
        if (!_isFetchingExpansion) return;
        _downloadCheckTimer -= GameTime.DeltaTime;
        if (_downloadCheckTimer > 0f) return;
        if (!FilesComplete())
        {
            _downloadCheckTimer = DOWNLOAD_CHECK_INTERVAL;
            return;
        }
        _isFetchingExpansion = false;
        SceneManager.LoadScene(_nextSceneIndex);
    }
}
