namespace Racer.Game.Services;

/// <summary>The app store's expansion-file downloader: where the files go, where each one is (empty when absent), and the fetch with the store's own screen.</summary>
public interface IExpansionFileDownloader
{
    void SetPublicKey(string key);

    string ExpansionFilePath { get; }

    string MainFilePath { get; }

    string PatchFilePath { get; }

    void Fetch();
}
