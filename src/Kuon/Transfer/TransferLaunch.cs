using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Services;
using Kuon.Launch;

namespace Kuon.Transfer;

/// <summary>
/// The transfer download on a new device, transferring from the launch. The download itself comes with the
/// transfer screens; until then its setting screen says so and its button leads back to the welcome dialog.
/// </summary>
public sealed class TransferLaunch : Component
{
    public enum State { Setting = 0 }

    public const string NotYetText = "この版では、データの引き継ぎは\nまだできません。\n「戻る」で最初の画面にもどります。";
    public const string BackButtonText = "戻る";

    /// <summary>The transfer setting screen, hidden until the transfer starts.</summary>
    public GameObject? settingRoot;
    public Text? titleText;
    public Text? bodyText;
    public Button? decideButton;

    private readonly Fsm<State> fsm = new();
    private TransferInfo? transferInfo;
    private bool transferring;

    public bool IsStarted => transferring;

    protected internal override void Awake()
    {
        fsm.Add(State.Setting, new FsmFuncData(null, null, null));
        settingRoot?.SetActive(false);
    }

    public void StartTransfer()
    {
        transferInfo = ExcelLoader.GetExcel<TransferInfo>(ExcelLoader.TransferInfoPath);
        var rows = transferInfo?.TextSheet.Param;
        int title = (int)TransferInfo.Text.Label.title_1;
        if (titleText != null) titleText.Value = rows != null && title < rows.Count ? rows[title].Text : "";
        if (bodyText != null) bodyText.Value = NotYetText;
        decideButton?.OnClick.RemoveAllListeners();
        decideButton?.OnClick.AddListener(OnDecide);
        settingRoot?.SetActive(true);
        fsm.NextState = State.Setting;
        transferring = true;
    }

    protected internal override void Update()
    {
        if (transferring) fsm.Update();
    }

    private void OnDecide()
    {
        if (!transferring) return;
        transferring = false;
        settingRoot?.SetActive(false);
        FindObjectOfType<LaunchScene>()?.ErrorRestart();
    }
}
