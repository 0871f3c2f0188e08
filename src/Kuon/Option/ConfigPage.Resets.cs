/*
 * Runs the resets, the character restore and the start of a transfer from the settings page. A
 * click handler usually opens a question through Ask, and the next question or the action itself
 * runs inside the answer, so a cancelled chain changes nothing. The restore is the longest path:
 * OnClickKuon_11, AnswerHaveBeen, Return11DummyWait, then Restore11, with a wait between the last
 * confirmation and the change. Handlers share Save for the data in memory, SaveSystem for writing
 * it and scene for leaving the page.
 */
using System.Collections;
using Kuon.Calendar;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Transfer;
using Layout = Kuon.Frame.Dialogs.DialogSystem.Layout;

namespace Kuon.Option;

// The one-shot operations of the settings page: each asks first, then changes the saved data in memory and
// saves once, so a crash leaves either the old or the new state.
public sealed partial class ConfigPage
{
    /// <summary>
    /// A button's position is the number its answer carries. The handlers go ahead only on 0, so
    /// the confirming label has to stay first.
    /// </summary>
    public static readonly string[] DialogButtons = ["初期化", "キャンセル"];
    public static readonly string[] SecondDialogButtons = ["初期化", "キャンセル"];
    public static readonly string[] ResetDialogButtons = ["リセット", "キャンセル"];
    public static readonly string[] CalendarDialogButtons01 = ["クリア", "キャンセル"];
    /// <summary>
    /// This order is bound to the switch in OnClickCalendarClear: 0 clears past plans, 1 clears the
    /// whole schedule, and 2 matches no kind and cancels. Reordering the labels alone would make a
    /// button clear the wrong plans.
    /// </summary>
    public static readonly string[] CalendarDialogButtons02 = ["今日より前", "すべて", "キャンセル"];
    public const string CalendarDialogButtons03 = "OK";
    public const string OK = "OK";
    public const string Cancel = "キャンセル";

    /// <summary>
    /// Shared by both growth reset questions, so an edit here changes the two of them.
    /// </summary>
    public const string Tips1 = "※現在蓄積しているデータおよび情報量も、<br>初期化によってリセットされます。<br>ご注意ください。<br><br>※初期化を行なっても<br>以下のデータは引き継がれます。<br>購入した着せ替えアイテム/<br>入手したメモリ/チケット/教科書/<br>カレンダー/便利メモ/思い出/各種設定<br><br>※追加の拡張機能に関しては購入情報及び<br>記録データ等は引き継がれますが<br>最終エクステンション後に<br>解放される機能になるため<br>再び最終エクステンションを迎えるまで<br>使用することができなくなります。";
    public static readonly string[] InitFirst = ["", "<align=\"left\">             ・クオンの記憶<br>             ・自然対話プログラム</align><br><br>の初期化を行ないます<br>よろしいですか？<br>", Tips1];
    public static readonly string[] InitSecond = ["<color=#ea4681>【最終通告】<br></color>", "<color=#ea4681>初期化を行なった場合<br>元に戻すことはできません。<br>本当に初期化しますか？</color><br>", Tips1];

    public const string ReturnTitle = "クオンの復元";
    public static readonly string[] CantUse = [ReturnTitle, "この機能はアンインストールや\nセーブデータが消えてしまった等、\nなんらかの理由で\nお別れしてしまったクオンを\n「復元」するための機能です。\n\n任意での初期化を行った場合は、\nこちらの機能をご利用頂けません。\nご了承ください。"];
    public static readonly string[] Attention1 = [ReturnTitle, "この機能は\n\n<align=\"left\">　　　・アンインストールを行った\n　　　・トラブルでアプリを消してしまった\n　　　・セーブデータが消えてしまった　等</align>\n\nなんらかの理由でお別れしてしまった\nクオンを「復元」するための機能です。\n\n※復元されるのは\n最終成長段階のクオンのみとなります。\nチケット/メモリ、以前登録した\nスケジュールや便利メモ、\nダイエットの記録内容は\n復元されません。"];
    public static readonly string[] Attention2a = [ReturnTitle, "貴女がクオンとの関係を\n深く築いたことがない場合\nこちらの機能の使用は\n推奨しておりません。\n\n貴女はクオンと最終成長段階まで\n一緒に過ごしたことがありますか？"];
    public static readonly string[] Attention2aButtons = ["ある", "ない"];
    public const string Attention2aLink = "最終成長段階とは？";
    public static readonly string[] Attention2b = [ReturnTitle, "繰り返しとなりますが、\n復元機能はなんらかの理由で\nお別れしたクオンを復元するための\n機能となっております。\n\nあらかじめご了承下さい。"];
    public static readonly string[] Attention3 = [ReturnTitle, "クオンを愛して下さり\nありがとうございます。\n\nそれではこれより、\nクオンを復元いたします。\n\n心の準備が整いましたら\n「復元」ボタンを押してください。"];
    public static readonly string[] Attention3Buttons = ["復元", "キャンセル"];
    public static readonly string[] End = [ReturnTitle, "復元が完了しました。\n再起動を行います。"];

    public static readonly string[] VoiceLocked = ["聴覚拡張", "大変申し訳ございません。\n現在の成長段階では\n聴覚拡張をご利用いただけません。"];
    public static readonly string[] VoiceRetraining = ["再トレーニング", "トレーニングが完了するまで\nこの機能はご利用いただけません。"];
    public static readonly string[] VoiceFirst = ["", "<align=\"left\">             ・クオンの聴覚拡張機能<br>             </align><br>のリセットを行ないます<br>よろしいですか？<br>", "※リセットを行うと音声トレーニングを<br>最初から行うことが可能になります。 <br><br>※これにより、ホーム画面での音声認識機能は<br>再度トレーニングを完了させるまでの間<br>使用することができなくなります。<br><br>※既に獲得したホームエフェクト「音響」は<br>リセットを行ってもクローゼットに残ります。"];
    public static readonly string[] VoiceSecond = ["<color=#ea4681>【最終通告】<br></color>", "<color=#ea4681>リセットを行った場合、<br>再度トレーニングを完了させるまで<br>ホーム画面での音声認識機能は<br>使用できなくなります。<br>本当にリセットしますか？</color><br>", "※リセットを行うと音声トレーニングを<br>最初から行うことが可能になります。<br><br>※既に獲得したホームエフェクト「音響」は<br>リセットを行ってもクローゼットに残ります。"];
    public const string IdlingLocked = "こちらの機能は最終段階でのみ利用することができます。";

    public const string SleepQuestion = "睡眠記録を初期化します。<br>よろしいですか？";
    public const string SleepDone = "睡眠記録の初期化が<br>完了しました。";
    public static readonly string[] CalendarClear01 = ["カレンダーの予定クリア", "カレンダーに登録されている\n予定のクリアを行います。\n「今日より前」と「すべて」から選択して\nクリアすることができます。"];
    public static readonly string[] CalendarClear02 = ["カレンダーの予定クリア", "登録した予定をクリアします。\n「今日より前」か「すべて」の\nどちらかを選択してください。\n\n※「今日より前」を選ぶと、\n繰り返し設定されている予定は\n今日以降のみ表示されるようになります。"];
    public const string CalendarClear03 = "クリアが完了しました。";
    /// <summary>Shown in place of the done message when the event store could not be read or written.</summary>
    public const string CalendarClearFailed = "予定をクリアできませんでした。<br>予定はそのまま残っています。";
    public const string SavePathCleared = "セーブデータ読み込み先の<br>デフォルト設定をクリアしました。<br>次回起動時にセーブデータを<br>選択してください。";

    /// <summary>Set by the restore; the home's first reaction reads and clears it.</summary>
    public static bool WazReturn11;

    /// <summary>The page that explains the final stage, opened from the restore's question.</summary>
    public string finalStageUrl = "";

    /// <summary>
    /// The flag is static and outlives the page, so it is lowered at engine shutdown; otherwise a
    /// later start in the same process would still see a restore.
    /// </summary>
    static ConfigPage() => EngineHooks.OnShutdown(() => WazReturn11 = false);

    private bool restoring;

    /// <summary>
    /// Without a dialog system nothing is asked and the action does not run, so a missing dialog
    /// never counts as consent.
    /// </summary>
    private static void Ask(string?[] texts, string?[] buttons, Layout layout, Action<int>? then) =>
        DialogSystem.Instance?.Show(texts, buttons, Once(then), layout);

    private static void Tell(string text) => DialogSystem.Instance?.Show(text, OK, null, Layout.Title);

    /// <summary>A dialog answer runs once, whatever taps follow.</summary>
    private static DialogSystem.SelectCallback Once(Action<int>? then)
    {
        // Each call has its own flag, so the questions of a chain do not block one another. It is
        // set before the action runs, which also drops a tap that arrives during the action.
        bool done = false;
        return no =>
        {
            if (done) return;
            done = true;
            then?.Invoke(no);
        };
    }

    // ---- growth reset ----------------------------------------------------------------------------------------------

    public void OnClickKuon_Init()
    {
        PlayDecide();
        Ask(InitFirst, DialogButtons, Layout.TitleContentTips, first =>
        {
            if (first != 0) return;
            Ask(InitSecond, SecondDialogButtons, Layout.TitleContentTips, second =>
            {
                if (second != 0) return;
                // Reached only after 0 was answered twice. Save is read at this moment, not when
                // the first question was opened.
                Save?.CharacterData.ResetLevel();
                scene?.Back();
            });
        });
    }

    // ---- character restore -----------------------------------------------------------------------------------------

    public void OnClickKuon_11()
    {
        PlayDecide();
        var chara = Save?.CharacterData;
        if (chara == null) return;
        // A character already at the top relation has nothing to restore, so the chain ends with
        // an explanation.
        if (OptionRules.IsMaxRelation(chara))
        {
            Ask(CantUse, [OK], Layout.TitleContent, null);
            return;
        }
        Ask(Attention1, [OK, Cancel], Layout.TitleContent, first =>
        {
            if (first != 0) return;
            // Without the link dialog the question cannot be put, so it is answered as "ない" and
            // the restore does not go on.
            if (urlDialog == null) { AnswerHaveBeen(1); return; }
            // The callback has to be in place before Show; it is wrapped by hand because this
            // dialog does not go through Ask.
            urlDialog.Initialize(Once(AnswerHaveBeen), null, finalStageUrl);
            urlDialog.Show(Attention2a, Attention2aButtons, Attention2aLink);
        });
    }

    /// <summary>The answer to "have you reached the final stage": only "ある" leads on; the link dialog's cancel counts as "ない".</summary>
    private void AnswerHaveBeen(int no)
    {
        if (no != 0)
        {
            Ask(Attention2b, [OK], Layout.TitleContent, null);
            return;
        }
        Ask(Attention3, Attention3Buttons, Layout.TitleContent, go =>
        {
            // Once covers a single dialog only. This flag also stops a confirmation from a second
            // chain opened during the wait, which would otherwise start another restore.
            if (go != 0 || restoring) return;
            restoring = true;
            StartCoroutine(Return11DummyWait());
        });
    }

    /// <summary>
    /// Shows the waiting animation for Return11WaitSecond seconds, then hides it and restores. The
    /// data stays untouched until the wait is over, so a coroutine stopped early leaves the old
    /// state.
    /// </summary>
    public IEnumerator Return11DummyWait()
    {
        Return11Wait?.SetBool("Enable", true);
        yield return new WaitForSeconds(Return11WaitSecond);
        Return11Wait?.SetBool("Enable", false);
        Restore11();
    }

    public Engine.Animation.Animator? Return11Wait;

    /// <summary>The restore: the bonus, the final stage and the played tips in memory, then one save before the message.</summary>
    public void Restore11()
    {
        var data = Save;
        if (data == null) return;
        // Raised only once save data is known to exist, so the home does not react to a restore
        // that did not happen.
        WazReturn11 = true;
        var relation = ExcelLoader.GetExcel<RelationInfo>(ExcelLoader.RelationInfoPath);
        // The level must be read before Return11 changes the character, since the bonus pays for
        // what lies above the level reached. If the presents hold 1000 coins in all and 400 of
        // them lie above that level, the result is 400 * 25000 / 1000 = 10000 coins; 3 tickets of
        // 8 give 3 * 50 / 8 = 18, rounded down.
        var (coin, ticket) = ComebackBonus.Compute(relation, data.CharacterData.RelationLevel);
        data.BonusCoin = coin;
        data.BonusTicket = ticket;
        data.CharacterData.Return11();
        SaveSystem.Instance?.Save();
        // The answer's number is ignored: the restore is already saved, so any answer leaves the
        // page.
        Ask(End, [OK], Layout.TitleContent, _ => scene?.Back());
    }

    // ---- voice recognition -----------------------------------------------------------------------------------------

    public void OnClickResetVoiceReco()
    {
        var chara = Save?.CharacterData;
        if (chara == null) return;
        // The stage is tested before the training, so a character below the last stage is told
        // about the stage even when its training is unfinished too.
        if (!OptionRules.IsLastStage(chara)) { Ask(VoiceLocked, [OK], Layout.TitleContent, null); return; }
        // A voice story level of 6 still counts as training and is refused; 7 is the first that
        // may be reset.
        if (chara.NowVoiceStoryLevel <= 6) { Ask(VoiceRetraining, [OK], Layout.TitleContent, null); return; }
        Ask(VoiceFirst, ResetDialogButtons, Layout.TitleContentTips, first =>
        {
            if (first != 0) return;
            Ask(VoiceSecond, ResetDialogButtons, Layout.TitleContentTips, second =>
            {
                if (second != 0) return;
                Save?.CharacterData.ResetVoiceRecoData();
                scene?.Back();
            });
        });
    }

    public void OnClickVoiceRecoMaskButton() => Ask(VoiceLocked, [OK], Layout.TitleContent, null);

    public void ActiveIdlingDialog() => Ask([IdlingLocked], [OK], Layout.Title, null);

    // ---- sleep record ----------------------------------------------------------------------------------------------

    public void OnClickSleepGraph_Init()
    {
        PlayDecide();
        Ask(["", SleepQuestion], DialogButtons, Layout.TitleContent, no =>
        {
            if (no != 0) return;
            // Looked up after the answer, so a save that is gone by then ends the handler without
            // a completion message.
            var data = Save;
            if (data == null) return;
            data.SleepData.SleepReco.SleepDataReset();
            SaveSystem.Instance?.Save();
            Tell(SleepDone);
        });
    }

    // ---- calendar --------------------------------------------------------------------------------------------------

    public void OnClickCalendarClear()
    {
        PlayDecide();
        Ask(CalendarClear01, CalendarDialogButtons01, Layout.TitleContent, first =>
        {
            // The three-way choice needs its own dialog; without it the chain stops here and no
            // plan is cleared.
            if (first != 0 || calendarClearDialog == null) return;
            calendarClearDialog.Init(CalendarClear02, CalendarDialogButtons02, Once(which =>
            {
                // Any number other than 0 or 1 becomes null, so cancel and unexpected answers
                // clear nothing.
                var kind = which switch
                {
                    0 => CalendarSystem.ClearData.PastSchedule,
                    1 => CalendarSystem.ClearData.Schedule,
                    _ => (CalendarSystem.ClearData?)null,
                };
                if (kind == null) return;
                Tell(ClearCalendar(kind.Value) ? CalendarClear03 : CalendarClearFailed);
            }));
        });
    }

    /// <summary>Clears only a store that could be read, and reports whether the cleared store was written.</summary>
    private static bool ClearCalendar(CalendarSystem.ClearData kind)
    {
        var calendar = CalendarSystem.Instance;
        // Loading comes first because CalendarClearFailed tells the user that the plans remain;
        // clearing after a failed read could break that promise.
        if (!calendar.LoadEventStore()) return false;
        return calendar.ClearCalendarChecked(kind);
    }

    public void OnClickWeatherDataClear()
    {
        PlayDecide();
        CalendarSystem.Instance.ClearCalendarWeatherWithDialog();
    }

    // ---- save folder -----------------------------------------------------------------------------------------------

    public void OnClickClearDefaultSave()
    {
        // Acts at once, without a question. Null stands for no default folder, and the button is
        // then hidden because there is nothing left to clear.
        SaveDataPathSystem.Instance.WriteDefaultSaveDataPath(null);
        cleardefaultsavepathButton?.SetActive(false);
        Tell(SavePathCleared);
    }

    // ---- transfer --------------------------------------------------------------------------------------------------

    public void OnClickTransfer()
    {
        PlayDecide();
        var info = ExcelLoader.GetExcel<TransferInfo>(ExcelLoader.TransferInfoPath);
        // Runs before the stage check, so the generator is reset even when the transfer is then
        // refused.
        Handover.Instance?.Generator.ResetGenerator();
        var rows = info?.TextSheet.Param;
        // The label's number is the row index; a missing table or a sheet that is too short gives
        // an empty text instead of an exception.
        string Row(TransferInfo.Text.Label label) => rows != null && (int)label < rows.Count ? rows[(int)label].Text : "";
        var title = Row(TransferInfo.Text.Label.title_1);
        var chara = Save?.CharacterData;
        if (chara == null || !OptionRules.IsLastStage(chara))
        {
            // The sheet's text serves as a format string with the current level as its argument,
            // and 0 stands in when there is no character.
            var level = string.Format(System.Globalization.CultureInfo.InvariantCulture, Row(TransferInfo.Text.Label.text_relation), chara?.NowRelationLevel ?? 0);
            Ask([title, level], [OK], Layout.TitleContent, null);
            return;
        }
        // Taken now, so the answer goes to the component that was set at the time of the click.
        var transfer = transferConfig;
        DialogSystem.Instance?.Show([title, Row(TransferInfo.Text.Label.text_start)], [OK, Cancel], Once(no =>
        {
            // TransferStart receives every answer, cancel included, and must tell them apart
            // itself; the fallback logs only when the user agreed.
            if (transfer != null) transfer.TransferStart(no);
            else if (no == 0) Debug.WithLogOn(() => Debug.LogWarning("データの引き継ぎはまだ使えません"));
        }), Layout.TitleContent);
        // the uploaded data carries the options as they are now
        OnSave();
    }
}
