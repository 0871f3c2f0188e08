/*
 * Gives storage tests an engine session, a save folder and short ways to the two memo stores. The
 * stores are reached through static instances, so they belong to the running session and not to
 * the fixture, and must be used before Dispose.
 */
using Kuon.Engine.Platform;
using Kuon.Memo;

namespace Kuon.Tests.Memo;

/// <summary>A headless engine on a fixed clock with a temporary save folder.</summary>
internal sealed class MemoFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the folder is set up before the
    /// session starts.
    /// </summary>
    private readonly TempDataFolder data = new();
    public HeadlessSession Session { get; }

    public MemoFixture(DateTime now)
    {
        Session = new HeadlessSession(now);
        // Frames no longer move the clock; it changes when a test sets Now, which makes saved
        // ticks predictable.
        Session.Clock.FollowFrames = false;
    }

    public DateTime Now
    {
        get => Session.Clock.Now;
        set => Session.Clock.Now = value;
    }

    public string DataRoot => data.DataRoot;
    public string MemoFolder => Path.Combine(data.DataRoot, "Memo");
    public string DietFolder => Path.Combine(data.DataRoot, "Diet");
    public MemoIOSystem Memos => MemoIOSystem.Instance;
    public DietMemoIOSystem Diet => DietMemoIOSystem.Instance;

    /// <summary>
    /// A null end turns the end date off but still fills in 1 January 2024, seen in files as
    /// 20240101. A null created gives tick 0, which is written without a prefix.
    /// </summary>
    public static MemoData Memo(string text, int tab, DateTime? end, bool done = false, DateTime? created = null)
    {
        var m = new MemoData
        {
            memoText = text,
            tabIndex = tab,
            isChecked = done,
            isEnableEndDate = end != null,
            endYear = (end ?? new DateTime(2024, 1, 1)).Year,
            endMonth = (end ?? new DateTime(2024, 1, 1)).Month,
            endDay = (end ?? new DateTime(2024, 1, 1)).Day,
            creationTime = created ?? DateTime.MinValue,
        };
        m.SetID(Guid.NewGuid());
        return m;
    }

    public void Dispose()
    {
        // The session ends first, so the engine is gone before its folder is.
        Session.Dispose();
        data.Dispose();
    }
}
