/*
 * Registers a scene builder with the engine and gives the old device its way into the data
 * transfer. Register must run before the scene is opened; Build then makes the canvas, the button
 * and the transfer panels and hands the references to the component. Start wires the button and
 * reopens a pending transfer, and a press leads through the level gate to a dialog whose answer
 * goes to TransferConfig.TransferStart.
 */
using System.Globalization;
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Util;
using Kuon.Launch;
using static Kuon.Launch.LaunchWidgets;

namespace Kuon.Transfer;

/// <summary>
/// The option scene as far as the transfer needs it, until the option screens are built: the transfer button
/// with its start question, and the pending-transfer panel opened at start while a pending record exists.
/// </summary>
public sealed class TransferOptionScene : SceneBase
{
    public const string SceneName = TransferConfig.OptionSceneName;
    public const string HeaderText = "設定";
    public const string TransferButtonText = "データの引き継ぎ";
    /// <summary>
    /// The test is level &lt;= 10, so level 10 is still refused and 11 is the first to pass.
    /// </summary>
    public const int RelationLevelGate = 10;

    public TransferConfig? transferConfig;
    public Button? transferButton;

    public static void Register() => EngineLoop.World.Scenes.Register(SceneName, _ => Build());

    private static void Build()
    {
        var root = GameObject.CreateUI(SceneName);
        root.AddComponent<Canvas>();
        Box(root.Transform, "Background", LaunchSceneBuilder.Backdrop);
        Label(root.Transform, "Header", HeaderText, 56, new Vector2(660, 100), new Vector2(0, 500), LaunchSceneBuilder.Accent);
        var button = Button(root.Transform, "Transfer", TransferButtonText, new Vector2(420, 100), new Vector2(0, 200));
        var config = TransferScreens.BuildConfig(root.Transform);
        root.AddComponent<TransferOptionScene>(s =>
        {
            s.transferConfig = config;
            s.transferButton = button;
        });
    }

    protected internal override void Start()
    {
        transferButton?.OnClick.AddListener(OnClickTransfer);
        if (SaveSystem.IsTranserData()) transferConfig?.ShowTransferInfo();
    }

    protected internal override void Update()
    {
        // Escape asks about quitting only while no dialog is up; a missing DialogSystem counts as
        // none showing.
        if (InputSystem.GetEscapeDown() && !(DialogSystem.Instance?.IsShowing ?? false)) AppUtil.AppQuitAfterCheck();
    }

    /// <summary>The settings page's transfer button: the relation level gate, then the start question.</summary>
    public void OnClickTransfer()
    {
        // Runs before the gate, so a refused press resets the generator too.
        Handover.Instance?.Generator.ResetGenerator();
        var info = ExcelLoader.GetExcel<TransferInfo>(ExcelLoader.TransferInfoPath);
        // Uses the label's number as the row index; a missing sheet or an index past its end gives
        // an empty string instead of throwing.
        string Row(TransferInfo.Text.Label l) => info?.TextSheet.Param is { } rows && (int)l < rows.Count ? rows[(int)l].Text : "";
        // Without a loaded save the level counts as 0, which the gate refuses.
        int level = SaveSystem.Instance?.SaveData?.CharacterData.NowRelationLevel ?? 0;
        var dialogs = DialogSystem.Instance;
        if (dialogs == null) return;
        if (level <= RelationLevelGate)
        {
            string text = string.Format(CultureInfo.InvariantCulture, Row(TransferInfo.Text.Label.text_relation), level);
            dialogs.Show([Row(TransferInfo.Text.Label.title_1), text], [TransferConfig.OkText], null, DialogSystem.Layout.TitleContent);
            return;
        }
        dialogs.Show([Row(TransferInfo.Text.Label.title_1), Row(TransferInfo.Text.Label.text_start)],
            [TransferConfig.OkText, TransferConfig.CancelText], no => transferConfig?.TransferStart(no), DialogSystem.Layout.TitleContent);
    }
}
