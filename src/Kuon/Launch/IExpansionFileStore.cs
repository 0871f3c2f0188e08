namespace Kuon.Launch;

/// <summary>
/// Where the app's content pack comes from: is it available, where its folder and main file are, and a way
/// to fetch it when it is missing. The desktop form is <see cref="ContentPackStore"/>.
/// </summary>
public interface IExpansionFileStore
{
    /// <summary>Whether the store can be asked at all.</summary>
    bool IsAvailable { get; }

    /// <summary>The pack's folder; empty when there is none.</summary>
    string GetExpansionFilePath();

    /// <summary>The pack's main file when the pack is present and complete; empty otherwise.</summary>
    string GetMainExpansionFilePath();

    /// <summary>Starts fetching the pack (the app is paused meanwhile); false when this store cannot fetch it.</summary>
    bool StartDownload();

    void SetPublicKey(string key);

    /// <summary>One line saying what is wrong with the pack, or null when nothing is.</summary>
    string? Problem { get; }
}
