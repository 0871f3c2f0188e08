using System.Text;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Util;

namespace Kuon.Data.Save;

/// <summary>
/// The save writer: the main thread hands it ready-made JSON texts (UTF-8, in pooled buffers), one background thread enciphers and writes
/// them, and the main thread delivers the finished jobs, one per frame. Three locks guard the three hand-offs and
/// are never held together.
/// </summary>
public sealed class SaveThread : Component
{
    public enum State
    {
        Normal = 0,
        EndRequest = 1,
        End = 2,
    }

    /// <summary>One save: a JSON text per slot to be written (null: not written) and the result. A text's buffer
    /// goes back to the pool once the writer is done with it.</summary>
    public sealed class Job
    {
        internal readonly List<Action> callback = new();
        internal readonly JsonBuffer?[] saveTexts;
        internal readonly bool[] dateChangeFlg;
        internal readonly bool[] failedSlots;
        internal bool success = true;
        internal int errorCode;
        internal string? errorStr;

        internal Job(int slots)
        {
            saveTexts = new JsonBuffer?[slots];
            dateChangeFlg = new bool[slots];
            failedSlots = new bool[slots];
        }

        public bool Success => success;
        public int ErrorCode => errorCode;
        public string? ErrorStr => errorStr;

        internal void Fail(int code, string? text)
        {
            if (!success) return; // the first failure is the one reported
            success = false;
            errorCode = code;
            errorStr = text;
        }
    }

    private readonly object jobLocker = new();
    private readonly List<Job> jobList = new();
    private readonly object endJobLocker = new();
    private readonly List<Job> endJobList = new();
    private readonly object stateLocker = new();
    private State state = State.Normal;
    private Thread? thread;
    private bool isShowErrorDialog;
    private volatile bool writing;

    // slots whose last write failed with no job waiting to take them; guarded by jobLocker
    private bool[] mustRewrite = [];

    private SaveDataInfo[] table = [];
    private ISaveData?[] records = [];
    private string directory = "";
    private Action? retry;
    private SaveOrder order = new();
    // the last failure told on standard error, so a folder that stays unusable is said once, not at every save;
    // writer thread only
    private string? lastTold;
    // the job the writer is writing; guarded by jobLocker
    private Job? current;
    private string[] unsavedAtQuit = [];
    private bool gaveUp;

    /// <summary>How long the quit waits for the writer before it gives up and says what it could not write.</summary>
    public static readonly TimeSpan DefaultQuitLimit = TimeSpan.FromSeconds(5);
    internal static TimeSpan QuitLimit = DefaultQuitLimit;

    // test hooks on the writer thread: before it looks for a job, and right after it took one
    internal static Action? BeforeTake;
    internal static Action? AfterTake;

    /// <summary>Shows the save-error dialog in place of the dialog service (tests, tools).</summary>
    public static SaveDialogPresenter? DialogPresenter { get; set; }

    static SaveThread() => EngineHooks.OnShutdown(() =>
    {
        DialogPresenter = null;
        BeforeTake = null;
        AfterTake = null;
        QuitLimit = DefaultQuitLimit;
    });

    private static readonly TimeSpan IdleWake = TimeSpan.FromSeconds(1);
    private readonly AutoResetEvent wake = new(false);

    /// <summary>True while the save-error dialog is open.</summary>
    public bool IsShowErrorDialog => isShowErrorDialog;

    /// <summary>Connects the writer to the records it saves; <paramref name="retry"/> runs for "再試行".</summary>
    internal void Bind(SaveDataInfo[] table, ISaveData?[] records, string directory, Action retry, SaveOrder? order = null)
    {
        this.table = table;
        this.records = records;
        this.directory = directory;
        this.retry = retry;
        this.order = order ?? new SaveOrder();
        lock (jobLocker) mustRewrite = new bool[table.Length];
    }

    /// <summary>Starts the writer thread (once).</summary>
    public void Begin()
    {
        if (thread != null) return;
        lock (stateLocker) state = State.Normal;
        thread = new Thread(ThreadMain) { IsBackground = true, Name = "SaveThread" };
        thread.Start();
    }

    /// <summary>
    /// Captures every changed record now and queues it for writing; a job still waiting for the writer takes the
    /// new state instead, so a burst of requests costs one write. Main thread only.
    /// </summary>
    public void RequestSave(Action? callback = null)
    {
        Debug.Log("セーブリクエスト");
        lock (jobLocker)
        {
            var job = jobList.Count > 0 ? jobList[0] : null;
            if (job == null)
            {
                job = new Job(table.Length);
                jobList.Add(job);
            }
            for (int i = 0; i < table.Length && i < records.Length; i++)
            {
                var record = records[i];
                if (record == null) continue;
                bool need = record.IsNeedSave();
                record.OnSave();
                bool flag = job.dateChangeFlg[i] || need || mustRewrite[i];
                job.dateChangeFlg[i] = flag;
                if (!flag) continue;
                mustRewrite[i] = false;
                job.saveTexts[i] = Serialize(record, job.saveTexts[i]);
            }
            if (callback != null) job.callback.Add(callback);
        }
        wake.Set();
    }

    // written straight as UTF-8 into a pooled buffer (the one a waiting job holds for the slot, when it has one):
    // a request makes no text and, once the pool holds buffers of the records' sizes, allocates almost nothing
    private static JsonBuffer Serialize(ISaveData record, JsonBuffer? into)
    {
        var buffer = into ?? JsonBuffer.Rent();
        buffer.Clear();
        try { FieldJson.Serialize(record, buffer); }
        catch (Exception e)
        {
            // an empty text is reported as such by the writer, and the record's files stay untouched
            buffer.Clear();
            SaveReport.Send(new Exception("svds:" + e.Message + "\n" + record.GetType().Name + "\n" + e.StackTrace + "\n" + e.Source));
        }
        return buffer;
    }

    protected internal override void Update() => DeliverOne();

    protected internal override void OnApplicationQuit()
    {
        bool finished = Drain(QuitLimit);
        DeliverOne();
        var unsaved = Unsaved(finished);
        bool same = unsaved.SequenceEqual(unsavedAtQuit);
        unsavedAtQuit = unsaved;
        if (unsaved.Length > 0 && !same)
            SaveReport.Tell("Kuon: quitting without saving " + string.Join(", ", unsaved) + " to " + directory
                + (finished ? ": the last write failed" : ": the writer had not finished after " + QuitLimit.TotalSeconds + " s"));
    }

    protected internal override void OnDestroy() => Drain(QuitLimit);

    /// <summary>The records that the quit could not write (empty when everything asked for was written).</summary>
    public IReadOnlyList<string> UnsavedAtQuit => unsavedAtQuit;

    /// <summary>The records whose latest state is not on disk: waiting, being written, or failed last time.</summary>
    private string[] Unsaved(bool writerFinished)
    {
        var slots = new bool[table.Length];
        lock (jobLocker)
        {
            foreach (var job in jobList) Mark(job);
            if (!writerFinished && current != null) Mark(current);
            for (int i = 0; i < mustRewrite.Length && i < slots.Length; i++) slots[i] |= mustRewrite[i];
        }
        return Enumerable.Range(0, slots.Length).Where(i => slots[i]).Select(i => table[i].FileName).ToArray();

        void Mark(Job job)
        {
            for (int i = 0; i < job.saveTexts.Length && i < slots.Length; i++) slots[i] |= job.saveTexts[i] != null;
        }
    }

    /// <summary>True when a job waits for the writer.</summary>
    internal bool HasPendingJob
    {
        get { lock (jobLocker) return jobList.Count > 0; }
    }

    /// <summary>True when a written job waits for delivery.</summary>
    internal bool HasFinishedJob
    {
        get { lock (endJobLocker) return endJobList.Count > 0; }
    }

    /// <summary>True when nothing waits for the writer, is being written or waits for delivery.</summary>
    internal bool IsIdle
    {
        get
        {
            if (writing) return false;
            lock (jobLocker) if (jobList.Count > 0 || writing) return false;
            lock (endJobLocker) return endJobList.Count == 0;
        }
    }

    internal State CurrentState
    {
        get { lock (stateLocker) return state; }
    }

    /// <summary>
    /// Asks the writer to finish the pending job and stop, and waits until it has or the time limit has passed;
    /// true when it has.
    /// </summary>
    internal bool Drain(TimeSpan limit)
    {
        if (thread == null)
        {
            // never started: write what is pending here, so nothing requested is dropped
            Job? job;
            lock (jobLocker)
            {
                job = jobList.Count > 0 ? jobList[0] : null;
                if (job != null) jobList.RemoveAt(0);
            }
            if (job != null) Finish(job);
            return true;
        }
        lock (stateLocker)
        {
            if (state == State.Normal) state = State.EndRequest;
        }
        wake.Set();
        var until = DateTime.UtcNow + limit;
        while (true)
        {
            lock (stateLocker)
            {
                if (state == State.End) break;
            }
            // a writer given up on once is not waited for again (the teardown after the quit)
            if (gaveUp || DateTime.UtcNow > until)
            {
                gaveUp = true;
                return false;
            }
            Thread.Sleep(1);
        }
        thread.Join();
        return true;
    }

    private void ThreadMain()
    {
        while (true)
        {
            // asleep until a request or the end request: an idle writer costs nothing; then a moment more, so
            // the requests of one burst merge into one job as before
            wake.WaitOne(IdleWake);
            Thread.Sleep(1);
            State now;
            lock (stateLocker) now = state;
            BeforeTake?.Invoke();
            Job? job = null;
            lock (jobLocker)
            {
                if (jobList.Count > 0)
                {
                    job = jobList[0];
                    jobList.RemoveAt(0);
                    current = job;
                    writing = true;
                }
            }
            if (job != null)
            {
                AfterTake?.Invoke();
                Finish(job);
                continue;
            }
            if (now != State.Normal) break;
        }
        lock (stateLocker) state = State.End;
    }

    private void Finish(Job job)
    {
        try { SaveExecute(job); }
        catch (Exception e)
        {
            job.Fail(SaveSystem.SaveErrorOther, null);
            SaveReport.Send(e);
        }
        KeepFailedSlots(job);
        lock (jobLocker) current = null;
        ReturnTexts(job);
        lock (endJobLocker) endJobList.Add(job);
        writing = false;
    }

    /// <summary>
    /// A failed slot must not lose its change: a job waiting for the writer takes the failed text (the record has
    /// not changed since, or the job would hold a newer text), otherwise the next request writes the slot again.
    /// </summary>
    private void KeepFailedSlots(Job job)
    {
        lock (jobLocker)
        {
            var waiting = jobList.Count > 0 ? jobList[0] : null;
            for (int i = 0; i < job.failedSlots.Length; i++)
            {
                if (!job.failedSlots[i]) continue;
                if (waiting != null)
                {
                    if (waiting.saveTexts[i] == null)
                    {
                        waiting.saveTexts[i] = job.saveTexts[i];
                        job.saveTexts[i] = null; // the waiting job owns the buffer now
                        waiting.dateChangeFlg[i] = true;
                    }
                }
                else if (i < mustRewrite.Length) mustRewrite[i] = true;
            }
        }
    }

    private static void ReturnTexts(Job job)
    {
        for (int i = 0; i < job.saveTexts.Length; i++)
        {
            if (job.saveTexts[i] is { } b) JsonBuffer.Return(b);
            job.saveTexts[i] = null;
        }
    }

    /// <summary>Writes one job's texts in slot order (writer thread).</summary>
    internal void SaveExecute(Job job)
    {
        long seq = order.Next();
        string? problem = null;
        for (int i = 0; i < job.saveTexts.Length && i < table.Length; i++)
        {
            var text = job.saveTexts[i];
            if (text == null) continue;
            var info = table[i];
            try
            {
                SaveFileIO.EnsureFolder(directory);
                if (text.Length == 0)
                {
                    SaveReport.Send(new Exception("svds:nothing save data string"));
                    job.Fail(SaveSystem.SaveErrorEmptyText, null);
                    continue;
                }
                var bytes = info.IsEncrypt ? AES.Encrypt(text.Array, text.Length) : text.Written.ToArray();
                if (bytes.Length == 0)
                {
                    SaveReport.Send(new Exception("svds:nothing save byte"));
                    job.Fail(SaveSystem.SaveErrorEmptyBytes, null);
                    continue;
                }
                WriteCopies(info, bytes, seq);
            }
            catch (Exception e)
            {
                bool full = SaveFileIO.IsStorageFull(e);
                job.Fail(full ? SaveSystem.SaveErrorStorageFull : SaveSystem.SaveErrorOther, full ? SaveSystem.SaveErrorStrage : null);
                job.failedSlots[i] = true;
                var report = new Exception("svds:" + e.Message + "\n" + info.FileName + "\n" + e.StackTrace + "\n" + e.Source);
                if (SaveReport.IsExpected(e)) SaveReport.Log(report);
                else SaveReport.Send(report);
                problem ??= info.FileName + ": " + DescribeFailure(e, full);
            }
        }
        if (order.IsDirty)
        {
            try { order.Write(directory); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the copies are written; without the order their write times rank them, as before
                SaveReport.Log(new Exception("svds:" + e.Message + "\n" + SaveOrder.FileName));
            }
        }
        if (problem == null) lastTold = null;
        else if (problem != lastTold)
        {
            lastTold = problem;
            SaveReport.Tell("Kuon: could not save to " + directory + " (" + problem + ")");
        }
    }

    /// <summary>Why a write failed, in words a user can act on: the folder's own problem when it has one.</summary>
    private string DescribeFailure(Exception e, bool full)
    {
        if (full) return "the storage is full";
        var folderProblem = SaveFolderCheck.Problem(Path.GetDirectoryName(directory) ?? directory);
        return folderProblem ?? SaveReport.MessageOf(e);
    }

    /// <summary>
    /// Copy 0 at every save, copy 1 the same, copy 2 once a day. Every file written is noted in the save order
    /// under this save's number, so the copy loaded next time is the last one written whatever the clock did;
    /// the write times follow the app clock, and copy 2 is only ever replaced whole, so its write time is the day
    /// it was refreshed.
    /// </summary>
    private void WriteCopies(SaveDataInfo info, byte[] bytes, long seq)
    {
        var clock = Clock.Current;
        var nowUtc = clock.UtcNow;
        var path0 = SaveSystem.FilePath(directory, info, 0);
        SaveFileIO.WriteAtomic(path0, bytes, nowUtc);
        order.Note(info.FileName + 0, bytes, seq);
        Debug.Log("セーブしました：" + path0);
        if (info.MultipleCount > 1)
        {
            SaveFileIO.WriteAtomic(SaveSystem.FilePath(directory, info, 1), bytes, nowUtc);
            order.Note(info.FileName + 1, bytes, seq);
        }
        if (info.MultipleCount > 2)
        {
            var path2 = SaveSystem.FilePath(directory, info, 2);
            if (!File.Exists(path2) || File.GetLastWriteTime(path2).Date != DateTimeEx.Today)
            {
                SaveFileIO.WriteAtomic(path2, bytes, nowUtc);
                order.Note(info.FileName + 2, bytes, seq);
            }
        }
    }

    /// <summary>Delivers the oldest finished job: its callbacks, then the save-error dialog when it failed.</summary>
    internal void DeliverOne()
    {
        Job? job;
        lock (endJobLocker)
        {
            if (endJobList.Count == 0) return;
            job = endJobList[0];
            endJobList.RemoveAt(0);
        }
        foreach (var cb in job.callback)
        {
            try { cb(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (job.success || isShowErrorDialog) return;
        isShowErrorDialog = true;
        var message = string.Format(SaveSystem.SaveErrorText, job.errorCode);
        string[] texts = string.IsNullOrEmpty(job.errorStr) ? [message] : [message, job.errorStr];
        ShowDialog(texts, SaveSystem.SaveErrorButton, no =>
        {
            isShowErrorDialog = false;
            if (no == 1) retry?.Invoke();
        });
    }

    /// <summary>Through the set presenter, else the dialog service (priority 0), else a log line.</summary>
    private static void ShowDialog(string[] texts, string[] buttons, Action<int> onSelect)
    {
        var presenter = DialogPresenter;
        if (presenter != null)
        {
            presenter(texts, buttons, onSelect);
            return;
        }
        var dialogs = DialogSystem.Instance;
        if (dialogs != null)
        {
            var layout = texts.Length > 1 ? DialogSystem.Layout.TitleContent : DialogSystem.Layout.Title;
            dialogs.Show(texts, buttons, no => onSelect(no), layout, 0);
            return;
        }
        Debug.LogError(string.Join("\n", texts));
        onSelect(-1);
    }
}
