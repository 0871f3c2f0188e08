/*
 * Lets an operator list, check and delete transfer records through a single dialog whose buttons
 * are swapped to form menus. A click starts a download, whose callback sorts the records into
 * lists and then sets state; Update sees the state and opens the dialog, so these callbacks need
 * not touch widgets. From there the button handlers page, sort or ask for confirmation, and bulk
 * deletions meet in RemoveAll, which reports once every answer is in. The lists are replaced whole
 * by each download and stay as they were after a deletion. Removal by code skips state and works
 * through UIThreadDispatcher.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Util;
using Kuon.Transfer;

namespace Kuon.Developer;

/// <summary>
/// The administration tool: lists every transfer record in pages of 100, filtered and sorted, shows locked and
/// invalid records apart, removes invalid and outdated records, removes one record by code, sets the discard days.
/// </summary>
public sealed class DevPage_AdminTool : DevPageBase
{
    /// <summary>
    /// The gaps leave room for raw follow-up values: Update moves 20 to 21 and 40 to 41 once the
    /// dialog is open. CurrentState can therefore return a value that has no name here.
    /// </summary>
    public enum State { Normal = 0, CheckDiscard = 10, ShowDebugDialog = 20, ShowAllData = 30, ShowAllDataDialog = 40 }

    /// <summary>One record as the server delivered it; a value that is no map is kept as null.</summary>
    public readonly record struct Entry(string Code, IDictionary<string, object?>? Record);

    public const int DiscardPageMax = 100;
    public const int ShowAllPageMax = 100;
    public const int DiscardDayMax = 3650;
    public static readonly string[] sortNames = ["ID", "日時", "端末", "名前"];

    public Button? discardButton;
    public InputField? discardDay;
    public Button? showAllData;
    public Toggle? notcompleteToggle;
    public InputField? removeInput;
    public Button? removeButton;
    public string originalText = "保管期限切れ\nチェック";

    /// <summary>
    /// Volatile because download callbacks may write it from another thread while Update reads it.
    /// They assign their lists first and state last, so an Update that sees the new state also sees
    /// the new lists.
    /// </summary>
    private volatile int state;
    private List<Entry> dlMetadataList = new();
    private List<Entry> discardMetadataList = new();
    /// <summary>
    /// Shared by both flows: the full listing and the outdated check each replace it with their own
    /// result.
    /// </summary>
    private List<Entry> lockedMetadataList = new();
    private List<Entry> illegalMetadataList = new();
    private List<Entry> safemetadataList = new();
    /// <summary>
    /// Filled while a listing is rendered and reused as the body of the delete question in
    /// OnMenuClick, so a listing has to be built before that question is shown.
    /// </summary>
    private readonly StringBuilder illegalDataDesc = new();
    private int sortState;
    private int pageIndex;
    /// <summary>
    /// Completed records in the list last opened by ShowAllDataDialog; the caption subtracts it
    /// from the list's size to get the unfinished count.
    /// </summary>
    private int compCount;
    /// <summary>
    /// Hands a failed download's text from the callback to Update, which shows it and sets it back
    /// to null.
    /// </summary>
    private string? listFailure;

    public State CurrentState => (State)state;
    public int PageIndex => pageIndex;
    public int SortState => sortState;
    public IReadOnlyList<Entry> Locked => lockedMetadataList;
    public IReadOnlyList<Entry> Illegal => illegalMetadataList;
    public IReadOnlyList<Entry> Outdated => discardMetadataList;

    public override string GetTitle() => "管理ツール";
    public override Type? NextPage() => typeof(DevPage_Backup);

    public static DevPage_AdminTool Build(Transform parent)
    {
        var go = GameObject.CreateUI("DevPage_AdminTool", parent);
        go.RectTransform!.Stretch();
        var content = GameObject.CreateUI("Content", go.Transform);
        content.RectTransform!.Stretch();
        var page = go.AddComponent<DevPage_AdminTool>();
        page.showAllData = DevWidgets.Button(content.Transform, "ShowAllData", "全データ一覧", new Vector2(420, 110), new Vector2(-110, 330));
        page.notcompleteToggle = DevWidgets.Toggle(page.showAllData.Transform, "NotComplete", "未完了のみ", new Vector2(200, 50), new Vector2(320, 0));
        page.discardButton = DevWidgets.Button(content.Transform, "Discard", page.originalText, new Vector2(420, 130), new Vector2(-110, 160));
        DevWidgets.Label(content.Transform, "DiscardDayCaption", "破棄日数", 24, new Vector2(200, 40), new Vector2(220, 195));
        page.discardDay = DevWidgets.Field(content.Transform, "DiscardDay", "", new Vector2(200, 60), new Vector2(220, 145), "日数");
        page.removeInput = DevWidgets.Field(content.Transform, "RemoveInput", "", new Vector2(420, 70), new Vector2(-110, -10), "引継ぎID");
        page.removeButton = DevWidgets.Button(content.Transform, "RemoveButton", "削除", new Vector2(200, 70), new Vector2(220, -10));
        // Also attaches the listeners of the environment and log toggles; the page's own buttons
        // get theirs in StartPage.
        page.InitializeSetting(content.Transform, new Vector2(0, 490));
        page.debugDialog = DebugDialog.Create(go.Transform);
        return page;
    }

    protected override void StartPage()
    {
        RelabelDiscard();
        discardButton?.OnClick.AddListener(OnClickDiscard);
        discardDay?.OnEndEdit.AddListener(OnChangeDiscardDay);
        showAllData?.OnClick.AddListener(OnClickShowAllData);
        removeButton?.OnClick.AddListener(OnRemoveButton);
        // OnChangePage refreshes the connection display right after this method; the callback
        // refreshes it again when the service has answered, as the address may be known only then.
        Handover.Instance?.Initialize(_ => UIThreadDispatcher.Instance?.AddAction(UpdateConnectEnvInfo));
    }

    private void RelabelDiscard()
    {
        // Without a service the label falls back to the built-in default number of days.
        if (discardButton != null)
            DevWidgets.ButtonLabel(discardButton).Value = originalText + "\n(" + (Handover.Instance?.SettingDiscardDay ?? Handover.SETTING_DISCARD_DAY) + "日)";
    }

    /// <summary>Only a whole number of days from 0 to 3650 applies; anything else is ignored.</summary>
    public void OnChangeDiscardDay(string text)
    {
        // NumberStyles.None takes digits alone, so "-1", " 7" and "1,000" fail to parse, as does a
        // number too large for int. "3650" passes and "3651" is stopped by the upper limit.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int days) || days > DiscardDayMax) return;
        var service = Handover.Instance;
        if (service == null) return;
        // The current expiry setting is handed back unchanged, so just the discard days differ.
        service.ApplySetting(service.SettingExpireDay, days);
        RelabelDiscard();
    }

    protected internal override void Update()
    {
        switch (state)
        {
            case (int)State.ShowAllDataDialog:
                ShowAllDataDialog();
                // Moving to a value without a case opens the dialog once; staying at 40 would
                // reopen it on every Update and throw away the operator's page and menu.
                state = 41;
                break;
            case (int)State.ShowDebugDialog:
                pageIndex = 0;
                debugDialog?.ShowDialog(CreateDiscardDescription(pageIndex), ["次のページ", "削除メニュー", "終了する"], OnDiscardDialogClick);
                state = 21;
                break;
            // State 30 means waiting for the list, and the guard lets Update act on it just when a
            // failure text has arrived. Clearing that text keeps the dialog from reopening; its
            // button then returns state to Normal.
            case (int)State.ShowAllData when listFailure != null:
                ShowClosing(listFailure);
                listFailure = null;
                break;
        }
    }

    /// <summary>Without the operator credential nothing is sent; the page says so.</summary>
    private bool HasCredential()
    {
        if (TransferServiceSettings.OperatorCredential.Length > 0) return true;
        Debug.WithLogOn(() => HandoverLog.LogWarning(DeveloperSettings.NoCredentialText));
        debugDialog?.ShowDialog(DeveloperSettings.NoCredentialText, ["OK"], _ => debugDialog.Disable());
        return false;
    }

    private static string FailureText(Handover.ErrorCode code) => "取得失敗: " + (int)code + " " + code;

    // ---- full listing -------------------------------------------------------------------------------------------

    public void OnClickShowAllData()
    {
        if (!HasCredential()) return;
        state = (int)State.ShowAllData;
        Handover.Instance?.DownloadMetadataList(r =>
        {
            if (!r.Success)
            {
                // The state stays at ShowAllData here, which is the case where Update looks for
                // this text.
                listFailure = FailureText(r.ErrorCode);
                return;
            }
            var locked = new List<Entry>();
            var safe = new List<Entry>();
            var illegal = new List<Entry>();
            foreach (var (code, value) in r.Value!)
            {
                var record = value as IDictionary<string, object?>;
                var e = new Entry(code, record);
                // The lock is tested before the format, so a locked record with a broken format
                // lands among the locked ones and stays out of the list that RemoveIllegal
                // deletes. A value that is no map has a null record and ends up as illegal.
                if (record != null && Metadata.GetValue_Bool(record, CloudDatabase.Key_IsLock)) locked.Add(e);
                else if (record != null && Metadata.ValidateMetadataFormat(code, record, true)) safe.Add(e);
                else illegal.Add(e);
            }
            lockedMetadataList = locked;
            safemetadataList = safe;
            illegalMetadataList = illegal;
            // Must come after the three assignments, since it is the signal for Update to read
            // them.
            state = (int)State.ShowAllDataDialog;
        });
    }

    /// <summary>
    /// With the toggle off this returns the field's own list and not a copy, so callers must not
    /// change it; sorting goes through a new list.
    /// </summary>
    private List<Entry> FilterComplete() => notcompleteToggle?.IsOn == true
        ? safemetadataList.Where(e => !IsComplete(e)).ToList()
        : safemetadataList;

    private static bool IsComplete(Entry e) => Metadata.GetValue_Bool(e.Record, CloudDatabase.Key_IsComplete);

    /// <summary>
    /// Always at least 1, so the modulo in the paging handlers cannot divide by zero. With 100 per
    /// page, 0 records give 1 page and 250 give 3.
    /// </summary>
    private static int Pages(int count, int perPage) => count / perPage + 1;

    private void ShowAllDataDialog()
    {
        var list = FilterComplete();
        // With the filter on, the list holds no completed record and this is 0. Without it, 250
        // records of which 180 are complete make the caption report 70 unfinished.
        compCount = list.Count(IsComplete);
        pageIndex = 0;
        debugDialog?.ShowDialog(ListingText(list, pageIndex, true), ["次のページ", "操作", "終了する"], b => OnShowAllDataDialogClick(b, list));
    }

    private string ListingText(List<Entry> list, int page, bool closingLine)
    {
        var sb = new StringBuilder();
        sb.Append(CreateUserDataCaption(list, page));
        sb.Append("====================\n");
        // The page index counts from 0: page 2 skips 200 entries and shows up to 100 from the
        // 201st on, while the caption prints it as 3.
        foreach (var e in list.Skip(page * ShowAllPageMax).Take(ShowAllPageMax)) sb.Append(CreateDescriptionMeta(e));
        if (closingLine) sb.Append("====================\n");
        sb.Append(CreateIllegalDataDescription());
        return sb.ToString();
    }

    public string CreateUserDataCaption(IReadOnlyList<Entry> list, int page) =>
        string.Format(CultureInfo.InvariantCulture, "ユーザーデータ一覧({0}/{1}ページ) {2}(未{3})個)\n",
            page + 1, Pages(list.Count, ShowAllPageMax), list.Count, list.Count - compCount);

    public static string UserInfo(string code, IDictionary<string, object?>? record, bool isShort)
    {
        var sb = new StringBuilder();
        sb.Append(code).Append(' ').Append(HandoverUtil.GetUserName(record)).Append(' ')
          .Append(HandoverUtil.GetServerTime(Metadata.GetValue_Long(record, CloudDatabase.Key_UpdateTime)).ToString(CultureInfo.CurrentCulture));
        // The short form leaves out the device, which keeps the lines of the delete question in
        // DiscardMetadata brief.
        if (!isShort) sb.Append("  ").Append(Metadata.GetValue_Str(record, CloudDatabase.Key_DeviceInfo));
        return sb.ToString();
    }

    public static string CreateDescriptionMeta(Entry e)
    {
        var sb = new StringBuilder();
        // Checked again here because locked records were set aside without a format check, so the
        // mark can appear in their block too.
        if (!Metadata.ValidateMetadataFormat(e.Code, e.Record, true)) sb.Append("[不正]");
        if (IsComplete(e)) sb.Append("[済]");
        sb.Append(UserInfo(e.Code, e.Record, false)).Append('\n');
        return sb.ToString();
    }

    private string CreateIllegalDataDescription()
    {
        var sb = new StringBuilder();
        sb.Append('\n').Append("(参考)ロックされたデータ一覧:").Append(lockedMetadataList.Count).Append("個\n");
        sb.Append("--------------------\n");
        foreach (var e in lockedMetadataList) sb.Append(CreateDescriptionMeta(e));
        sb.Append("--------------------\n").Append('\n');
        sb.Append("(参考)不正なデータ一覧:").Append(illegalMetadataList.Count).Append("個\n").Append('\n');
        sb.Append("--------------------\n");
        // Cleared first because each page turn and sort renders the listing again; otherwise the
        // delete question would repeat its lines.
        illegalDataDesc.Clear();
        foreach (var e in illegalMetadataList) illegalDataDesc.Append(CreateDescriptionMeta(e));
        sb.Append(illegalDataDesc).Append("--------------------\n");
        return sb.ToString();
    }

    public void OnShowAllDataDialogClick(int button, List<Entry> list)
    {
        switch (button)
        {
            case 0:
                // Wraps to the start: with 250 records there are 3 pages, and index 2 goes to (2 +
                // 1) % 3 = 0. The list is the one captured when the dialog opened, so turning the
                // filter toggle has no effect on it yet.
                pageIndex = (pageIndex + 1) % Pages(list.Count, ShowAllPageMax);
                debugDialog?.UpdateDialogText(ListingText(list, pageIndex, true));
                break;
            case 1:
                debugDialog?.UpdateButtons(["ソートメニュー", "削除する\n(不正データ)", "戻る"], OnMenuClick);
                break;
            case 2:
                debugDialog?.Disable();
                state = (int)State.Normal;
                break;
        }
    }

    public void OnMenuClick(int button)
    {
        switch (button)
        {
            case 0:
                // The label names the order that the next press will apply, not the current one:
                // at sortState 0 it offers sortNames[1].
                debugDialog?.UpdateButtons(["ソート/" + sortNames[(sortState + 1) % 4], "次のページ", "戻る"], OnClickSort);
                break;
            case 1:
                debugDialog?.ShowDialog(string.Format(CultureInfo.InvariantCulture, "以下の{0}個のデータを削除してよろしいですか？\n", illegalMetadataList.Count) + illegalDataDesc,
                    ["削除", "戻る"], b =>
                    {
                        if (b == 0) RemoveIllegal();
                        // back to the operations menu rather than a dead button
                        else OnShowAllDataDialogClick(1, FilterComplete());
                    });
                break;
            case 2:
                // Opens the listing anew, from the first page and in the downloaded order, with
                // the filter toggle as it stands now.
                ShowAllDataDialog();
                break;
        }
    }

    public void OnClickSort(int button)
    {
        switch (button)
        {
            case 0:
                // Cycles 0, 1, 2, 3 and back to 0; the page index is kept, so the same page number
                // is shown in the new order.
                sortState = (sortState + 1) % 4;
                DoSortMetadataList(sortState, pageIndex);
                break;
            case 1:
                pageIndex = (pageIndex + 1) % Pages(FilterComplete().Count, ShowAllPageMax);
                // The list is sorted again for every page, because the sorted result is not
                // stored.
                DoSortMetadataList(sortState, pageIndex);
                break;
            case 2:
                debugDialog?.UpdateButtons(["ソートメニュー", "削除する\n(不正データ)", "戻る"], OnMenuClick);
                break;
        }
    }

    public void DoSortMetadataList(int sort, int page)
    {
        var list = FilterComplete();
        // Update time runs newest first, the others ascending. A missing device or name counts as
        // an empty string and so comes first in ordinal order.
        IEnumerable<Entry> sorted = sort switch
        {
            1 => list.OrderByDescending(e => Metadata.GetValue_Long(e.Record, CloudDatabase.Key_UpdateTime)),
            2 => list.OrderBy(e => Metadata.GetValue_Str(e.Record, CloudDatabase.Key_DeviceInfo) ?? "", StringComparer.Ordinal),
            3 => list.OrderBy(e => Metadata.GetValue_Str(e.Record, CloudDatabase.Key_UserName) ?? "", StringComparer.Ordinal),
            _ => list.OrderBy(e => e.Code, StringComparer.Ordinal),
        };
        debugDialog?.UpdateDialogText(ListingText(sorted.ToList(), page, false));
        // Passes labels without a handler, so presses keep going to OnClickSort; sortState was
        // advanced before the call, and the label already names the following order.
        debugDialog?.UpdateButtonText(["ソート/" + sortNames[(sortState + 1) % 4], "次のページ", "戻る"]);
    }

    private void RemoveIllegal()
    {
        var targets = illegalMetadataList.Select(e => e.Code).ToList();
        // RemoveAll reports from its last answer, so an empty list would bring no closing dialog;
        // it has to be handled here.
        if (targets.Count == 0)
        {
            ShowClosing("削除すべきデータがありません");
            return;
        }
        RemoveAll(targets, "削除完了しました\n", (log, _) => log);
    }

    /// <summary>Removes each code through the operator route; once every removal has answered, shows the summary.</summary>
    private void RemoveAll(List<string> codes, string head, Func<string, int, string> summary)
    {
        var log = new StringBuilder(head);
        // Both counters and the log are changed inside dispatcher actions, not in the service's
        // callbacks, so answers arriving on different threads do not collide.
        int answered = 0, removed = 0;
        foreach (var code in codes)
        {
            Handover.Instance?.RemoveUserdata(code, r => UIThreadDispatcher.Instance?.AddAction(() =>
            {
                answered++;
                if (r.Success) removed++;
                log.Append(code).Append(r.Success ? "の削除に成功しました\n" : "の削除に失敗しました\n");
                // Answers may come in any order, so completion is judged by their count and not by
                // the last code sent. Failed removals count as answered too, otherwise one failure
                // would hold back the summary.
                if (answered == codes.Count) ShowClosing(summary(log.ToString(), removed));
            }));
        }
    }

    private void ShowClosing(string text) => debugDialog?.ShowDialog(text, ["終了"], OnClickDebugDialog2);

    public void OnClickDebugDialog2(int button)
    {
        if (button != 0) return;
        debugDialog?.Disable();
        // Ends the flow whichever step opened the closing dialog, including a failed listing that
        // left the state at ShowAllData.
        state = (int)State.Normal;
    }

    // ---- outdated records ---------------------------------------------------------------------------------------

    public void OnClickDiscard() => CheckDiscardData();

    public void CheckDiscardData()
    {
        if (!HasCredential()) return;
        state = (int)State.CheckDiscard;
        var service = Handover.Instance;
        if (service == null) return;
        service.GetCurrentServerTime(Handover.DebugIds[0], t =>
        {
            // The 0 used after a failure just fills the log line below; the age test further down
            // checks t.Success again before it relies on this time.
            var serverTime = HandoverUtil.GetServerTime(t.Success ? t.Value : 0);
            var thread = Thread.CurrentThread;
            HandoverLog.Log("サーバー時間取得完了: " + serverTime + " Thread:" + thread.Name + " " + thread.ManagedThreadId);
            service.DownloadMetadataList(r =>
            {
                var all = new List<Entry>();
                var locked = new List<Entry>();
                var outdated = new List<Entry>();
                if (r.Success)
                {
                    foreach (var (code, value) in r.Value!)
                    {
                        var e = new Entry(code, value as IDictionary<string, object?>);
                        all.Add(e);
                        // Locked records are taken out before the age test, so they are shown for
                        // reference and are not offered for deletion. Without a server time no
                        // record counts as outdated, since its age cannot be judged.
                        if (Metadata.GetValue_Bool(e.Record, CloudDatabase.Key_IsLock)) locked.Add(e);
                        else if (t.Success && service.IsDiscardData(serverTime, e.Record)) outdated.Add(e);
                    }
                }
                // A failed download arrives here with three empty lists, replacing the results of
                // an earlier check.
                dlMetadataList = all;
                lockedMetadataList = locked;
                discardMetadataList = outdated;
                state = (int)State.ShowDebugDialog;
            });
        });
    }

    public string CreateDiscardDescription(int page)
    {
        var sb = new StringBuilder();
        // The second number covers all downloaded records, locked ones included: 5 outdated among
        // 40 on the first page gives 5/40 and page 1/1.
        sb.Append(string.Format(CultureInfo.InvariantCulture, "保管期限切れのデータが{0}/{1}個存在します({2}/{3}ページ)\n",
            discardMetadataList.Count, dlMetadataList.Count, page + 1, Pages(discardMetadataList.Count, DiscardPageMax)));
        sb.Append("====================\n");
        foreach (var e in discardMetadataList.Skip(page * DiscardPageMax).Take(DiscardPageMax)) sb.Append(CreateDescriptionMeta(e));
        sb.Append("====================\n").Append('\n');
        sb.Append("(参考)ロックされたデータ一覧:").Append(lockedMetadataList.Count).Append("個\n");
        sb.Append("--------------------\n");
        foreach (var e in lockedMetadataList) sb.Append("[Lock]").Append(UserInfo(e.Code, e.Record, false)).Append('\n');
        sb.Append("削除しますか？\n");
        return sb.ToString();
    }

    public void OnDiscardDialogClick(int button)
    {
        switch (button)
        {
            case 0:
                pageIndex = (pageIndex + 1) % Pages(discardMetadataList.Count, DiscardPageMax);
                debugDialog?.UpdateDialogText(CreateDiscardDescription(pageIndex));
                break;
            case 1:
                // Swaps the buttons and their handler and leaves the text, so the listed records
                // stay readable while the operator chooses.
                debugDialog?.UpdateButtons(["削除する", "削除する\n(完了のみ)", "戻る"], OnClickDiscardMenu);
                break;
            case 2:
                debugDialog?.Disable();
                state = (int)State.Normal;
                break;
        }
    }

    public void OnClickDiscardMenu(int button)
    {
        switch (button)
        {
            case 0: DiscardMetadata(false); break;
            case 1: DiscardMetadata(true); break;
            case 2: debugDialog?.UpdateButtons(["次のページ", "削除メニュー", "終了する"], OnDiscardDialogClick); break;
        }
    }

    public void DiscardMetadata(bool isCompOnly)
    {
        // The unfiltered case uses the field's list directly; it is just read below.
        var targets = isCompOnly ? discardMetadataList.Where(IsComplete).ToList() : discardMetadataList;
        var sb = new StringBuilder(string.Format(CultureInfo.InvariantCulture, "以下の{0}/{1}個のデータを削除してよろしいですか？\n",
            targets.Count, discardMetadataList.Count));
        void Line(Entry e) => sb.Append(UserInfo(e.Code, e.Record, true)).Append('\n');
        if (targets.Count < DiscardPageMax) targets.ForEach(Line);
        else
        {
            targets.Take(DiscardPageMax).ToList().ForEach(Line);
            sb.Append("...\n");
            // Shows the last 100 without repeating the first: 250 targets skip 150, leaving 50
            // unseen behind the dots, while 150 targets skip 100 and show the remaining 50.
            targets.Skip(Math.Max(DiscardPageMax, targets.Count - DiscardPageMax)).ToList().ForEach(Line);
        }
        // Holds every target, including those the question shortened to dots, and is fixed when
        // the question is asked.
        var codes = targets.Select(e => e.Code).ToList();
        debugDialog?.ShowDialog(sb.ToString(), ["削除", "戻る"], b =>
        {
            if (b == 1)
            {
                debugDialog.UpdateButtons(["削除する", "削除する\n(完了のみ)", "戻る"], OnClickDiscardMenu);
                return;
            }
            HandoverLog.Log("削除開始します\n");
            // The completed-only choice can leave nothing to delete; RemoveAll would then bring no
            // summary, so the zero result is shown directly.
            if (codes.Count == 0)
            {
                ShowClosing(string.Format(CultureInfo.InvariantCulture, "{0}個のデータ削除が完了しました", 0));
                return;
            }
            // removed for real, per code; the summary counts only what was removed
            RemoveAll(codes, "", (log, removed) =>
            {
                HandoverLog.Log(log);
                return string.Format(CultureInfo.InvariantCulture, "{0}個のデータ削除が完了しました", removed);
            });
        });
    }

    // ---- single removal -----------------------------------------------------------------------------------------

    public void OnRemoveButton()
    {
        // Read at the click, so editing the field while the list loads or the question is open
        // does not change which record is removed.
        var code = removeInput?.Text ?? "";
        if (!HasCredential()) return;
        // looked up through the operator's list, so a record that fails the form check can be removed too
        Handover.Instance?.DownloadMetadataList(r => UIThreadDispatcher.Instance?.AddAction(() =>
        {
            object? value = null;
            // The checks run in order: r.Value is looked at only after a successful download, and
            // the code is validated before it is looked up. An invalid and an unknown code give
            // the same message.
            if (!r.Success || !HandoverUtil.ValidateUserId(code) || !r.Value!.TryGetValue(code, out value))
            {
                debugDialog?.ShowDialog(r.Success ? "データがありません" : FailureText(r.ErrorCode), ["OK"], _ => debugDialog.Disable());
                return;
            }
            var record = value as IDictionary<string, object?>;
            // A locked record is refused here, before the question, as this route would otherwise
            // pass by the lock sorting of the lists.
            if (Metadata.GetValue_Bool(record, CloudDatabase.Key_IsLock))
            {
                debugDialog?.ShowDialog(code + "のデータはロックされています\nロックを外してください", ["OK"], _ => debugDialog.Disable());
                return;
            }
            // The order is reversed from the bulk dialogs: button 0 goes back and button 1
            // deletes, so the handler must not be shared with them.
            debugDialog?.ShowDialog(code + "のデータを削除しますか?\n------------------------------\n" + UserInfo(code, record, false) + "\n------------------------------\n",
                ["戻る", "削除"], b =>
                {
                    if (b == 0)
                    {
                        debugDialog.Disable();
                        return;
                    }
                    // The answer returns through the dispatcher because it opens a dialog, and it
                    // reports success or failure for this one code.
                    Handover.Instance?.RemoveUserdata(code, rr => UIThreadDispatcher.Instance?.AddAction(() =>
                        debugDialog.ShowDialog(code + (rr.Success ? "のデータを削除しました" : "のデータ削除に失敗しました"), ["OK"], _ => debugDialog.Disable())));
                });
        }));
    }
}
