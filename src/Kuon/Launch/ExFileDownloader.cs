using Kuon.Engine.Core;
using Kuon.Frame.Device;
using Kuon.Frame.Services;

namespace Kuon.Launch;

/// <summary>
/// The launch's first step: makes sure the content pack is there before anything else loads. Asks for the
/// read permission until it is granted, looks for the pack, and when it is missing asks for the write
/// permission and has the store fetch it. The result reaches the owner through one end callback.
/// </summary>
public sealed class ExFileDownloader : IFsmData
{
    public const string WriteStoragePermissionImpossibleTitle = "続行できません";
    public const string WriteStoragePermissionImpossible = "ストレージのアクセス権限がないとアプリを続行できません\n設定のアプリ情報の権限からストレージを有効に設定してください";

    public enum State { None = 0, DL = 1, End = 2, EndAndError = 3 }

    public delegate void EndCallback(bool isError);

    /// <summary>The store's key for the app's pack; the desktop pack has none.</summary>
    public static string PublicKey { get; set; } = "";

    /// <summary>How the pack is found; the desktop content folder unless a test sets another.</summary>
    public static Func<IExpansionFileStore> StoreFactory { get; set; } = () => new ContentPackStore();

    private State state;
    private readonly EndCallback? endCallback;
    private Action? updateMethod;
    private string expansionFilePath = "";
    private string expansionMainFilePath = "";
    private readonly Component owner;
    private readonly IExpansionFileStore m_obbDownloader;

    static ExFileDownloader() => EngineHooks.OnShutdown(() => StoreFactory = () => new ContentPackStore());

    public ExFileDownloader(EndCallback? endCallback, Component owner)
    {
        m_obbDownloader = StoreFactory();
        m_obbDownloader.SetPublicKey(PublicKey);
        this.owner = owner;
        this.endCallback = endCallback;
    }

    public State CurrentState => state;
    public string ExpansionFilePath => expansionFilePath;
    public string ExpansionMainFilePath => expansionMainFilePath;
    /// <summary>What is wrong with the pack, as the store put it; null when nothing is known to be.</summary>
    public string? Problem => m_obbDownloader.Problem;

    public Action? FsmEnter => Enter;
    public Action? FsmUpdate => updateMethod;
    public Action? FsmExit => null;

    public void Enter()
    {
        Debug.Log("OB Enter");
        owner.StartCoroutine(StartDownloadOBB());
    }

    private IEnumerator<object?> StartDownloadOBB()
    {
        var loop = PermissionLoop(PermissionType.ReadExternalStorage);
        while (loop.MoveNext()) yield return loop.Current;

        expansionFilePath = m_obbDownloader.GetExpansionFilePath();
        if (string.IsNullOrEmpty(expansionFilePath))
        {
            Debug.Log("OB Enter Error");
            Change(State.EndAndError);
            yield break;
        }
        expansionMainFilePath = m_obbDownloader.GetMainExpansionFilePath();
        if (!string.IsNullOrEmpty(expansionMainFilePath))
        {
            Debug.Log("OB Enter End");
            Change(State.End);
            yield break;
        }

        Debug.Log("OB Enter DL");
        loop = PermissionLoop(PermissionType.WriteExternalStorage);
        while (loop.MoveNext()) yield return loop.Current;
        if (!m_obbDownloader.StartDownload())
        {
            // nothing can fetch the pack here: waiting for a download that never comes would hang the launch
            Change(State.EndAndError);
            yield break;
        }
        updateMethod = null;
        state = State.DL;
    }

    /// <summary>Asks for the permission until it is granted, with the pop-up after each refusal.</summary>
    private static IEnumerator<object?> PermissionLoop(PermissionType type)
    {
        var permissions = PermissionCheckSystem.Instance;
        while (true)
        {
            var request = permissions.RequestPermission(type);
            while (request.MoveNext()) yield return request.Current;
            if (permissions.GetPermissionState(type) == PermissionState.Granted) yield break;
            PopupMessageSystem.Instance.PopupMessage(WriteStoragePermissionImpossibleTitle, WriteStoragePermissionImpossible);
            yield return null;
        }
    }

    /// <summary>The owner passes every pause and resume; the result of a download is taken at the first resume.</summary>
    public void ApplicationPause(bool pause)
    {
        if (pause || state != State.DL) return;
        if (!m_obbDownloader.IsAvailable)
        {
            Change(State.EndAndError);
            return;
        }
        if (!string.IsNullOrEmpty(m_obbDownloader.GetExpansionFilePath()))
        {
            expansionMainFilePath = m_obbDownloader.GetMainExpansionFilePath();
            // a pack still missing after the download is a failure, never a success
            if (!string.IsNullOrEmpty(expansionMainFilePath))
            {
                Debug.Log("OB DL End");
                Change(State.End);
                return;
            }
        }
        Debug.Log("OB DL Timeout");
        Change(State.EndAndError);
    }

    public void Change(State next)
    {
        state = next;
        switch (next)
        {
            case State.End:
            case State.EndAndError:
                updateMethod = null;
                endCallback?.Invoke(next == State.EndAndError);
                break;
            case State.DL:
                updateMethod = null;
                break;
        }
    }
}
