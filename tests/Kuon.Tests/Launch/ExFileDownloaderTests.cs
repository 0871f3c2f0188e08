/*
 * Drives ExFileDownloader through its states with a fake store whose answers the test changes
 * between calls. Run installs the store, enters the downloader and steps a few frames; the test
 * then plays the phone by calling ApplicationPause, where false means the app has resumed. The end
 * callback's flag is collected in a list, false for a pack found and true for an error, so the
 * tests can also see that it came once or not at all.
 */
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Launch;
using DlState = Kuon.Launch.ExFileDownloader.State;

namespace Kuon.Tests.Launch;

/// <summary>The pack check's own steps against a store that can fetch the pack, as a phone's store does.</summary>
public sealed class ExFileDownloaderTests
{
    private sealed class FetchingStore : IExpansionFileStore
    {
        public bool Available = true;
        public string Folder = "/pack";
        /// <summary>
        /// Empty means the pack is missing; Problem is derived from this, so setting a path is how
        /// a test makes the pack appear.
        /// </summary>
        public string Main = "";
        public int Downloads;
        public bool IsAvailable => Available;
        public string? Problem => Main == "" ? "missing" : null;
        public string GetExpansionFilePath() => Folder;
        public string GetMainExpansionFilePath() => Main;
        /// <summary>
        /// Only counts the request and reports that it started. The pack does not arrive until the
        /// test sets Main.
        /// </summary>
        public bool StartDownload() { Downloads++; return true; }
        public void SetPublicKey(string key) { }
    }

    private sealed class Owner : Component { }

    /// <summary>
    /// The factory must be in place before the downloader is entered, and the five frames let it
    /// reach its end or its download state.
    /// </summary>
    private static (ExFileDownloader d, List<bool> ends) Run(HeadlessSession s, FetchingStore store)
    {
        Kuon.Frame.Device.Desktop.DesktopPlugins.Register();
        ExFileDownloader.StoreFactory = () => store;
        var ends = new List<bool>();
        var owner = new GameObject("Owner").AddComponent<Owner>();
        var d = new ExFileDownloader(e => ends.Add(e), owner);
        d.Enter();
        s.Step(5);
        return (d, ends);
    }

    [Fact]
    public void A_present_pack_ends_at_once_without_a_download()
    {
        using var s = new HeadlessSession();
        var store = new FetchingStore { Main = "/pack/main" };
        var (d, ends) = Run(s, store);
        Assert.Equal([false], ends);
        Assert.Equal(DlState.End, d.CurrentState);
        Assert.Equal(0, store.Downloads);
    }

    [Fact]
    public void A_missing_pack_is_fetched_and_taken_at_the_resume()
    {
        using var s = new HeadlessSession();
        var store = new FetchingStore();
        var (d, ends) = Run(s, store);
        Assert.Equal(DlState.DL, d.CurrentState);
        Assert.Equal(1, store.Downloads);
        Assert.Empty(ends);
        // Going to the background must not end the check; only the resume looks at the store
        // again.
        d.ApplicationPause(true);
        Assert.Empty(ends);
        store.Main = "/pack/main";
        d.ApplicationPause(false);
        Assert.Equal([false], ends);
        Assert.Equal("/pack/main", d.ExpansionMainFilePath);
        d.ApplicationPause(false); // a later resume changes nothing
        Assert.Single(ends);
    }

    /// <summary>
    /// Main stays empty in each row, so neither a folder that exists nor a store that has become
    /// unavailable may pass for success.
    /// </summary>
    [Theory]
    [InlineData(true, "/pack")]  // the download "finished" but the pack is still not there
    [InlineData(true, "")]
    [InlineData(false, "/pack")]
    public void APackStillMissingAfterTheDownloadIsAnError(bool available, string folderAfter)
    {
        using var s = new HeadlessSession();
        var store = new FetchingStore();
        var (d, ends) = Run(s, store);
        store.Available = available;
        store.Folder = folderAfter;
        d.ApplicationPause(false);
        Assert.Equal([true], ends);
        Assert.Equal(DlState.EndAndError, d.CurrentState);
    }

    /// <summary>
    /// Enter is not called here, so the downloader is still in None and the resume has no download
    /// to conclude.
    /// </summary>
    [Fact]
    public void A_resume_without_a_download_does_nothing()
    {
        using var s = new HeadlessSession();
        ExFileDownloader.StoreFactory = () => new FetchingStore();
        var ends = new List<bool>();
        var d = new ExFileDownloader(e => ends.Add(e), new GameObject("Owner").AddComponent<Owner>());
        d.ApplicationPause(false);
        Assert.Empty(ends);
        Assert.Equal(DlState.None, d.CurrentState);
    }
}
