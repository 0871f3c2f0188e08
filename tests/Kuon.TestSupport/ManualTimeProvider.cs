/*
 * Holds the time as UTC ticks and fires timers on the thread that moves the clock, so their
 * callbacks have returned before Advance or the Now setter does. CreateTimer registers a timer,
 * and FireDue picks out those whose Due has been reached.
 */
namespace Kuon.TestSupport;

/// <summary>A clock that stands still until the test moves it; its timers (time-outs included) fire only when it is moved.</summary>
public sealed class ManualTimeProvider(DateTimeOffset start) : TimeProvider
{
    private long ticks = start.UtcTicks;
    private readonly List<ManualTimer> timers = new();

    public DateTimeOffset Now
    {
        get => new(Interlocked.Read(ref ticks), TimeSpan.Zero);
        set
        {
            Interlocked.Exchange(ref ticks, value.UtcTicks);
            FireDue();
        }
    }

    public void Advance(TimeSpan by)
    {
        Interlocked.Add(ref ticks, by.Ticks);
        FireDue();
    }

    public override DateTimeOffset GetUtcNow() => Now;

    /// <summary>The timers waiting to fire.</summary>
    public int PendingTimers
    {
        get { lock (timers) return timers.Count(t => t.Due != null); }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        // Registered before Change, because a due time of zero makes Change call FireDue, which
        // must find the timer in the list.
        lock (timers) timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>
    /// Fires one timer at a time, earliest first, and searches again after each, since a callback
    /// may add, change or dispose timers. Callbacks run outside the lock.
    /// </summary>
    private void FireDue()
    {
        while (true)
        {
            ManualTimer? next;
            lock (timers) next = timers.Where(t => t.Due is { } d && d <= Now).OrderBy(t => t.Due).FirstOrDefault();
            if (next == null) return;
            next.Fire();
        }
    }

    private void Remove(ManualTimer t)
    {
        lock (timers) timers.Remove(t);
    }

    private sealed class ManualTimer(ManualTimeProvider clock, TimerCallback callback, object? state) : ITimer
    {
        private TimeSpan period = Timeout.InfiniteTimeSpan;
        public DateTimeOffset? Due { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            this.period = period;
            Due = dueTime == Timeout.InfiniteTimeSpan ? null : clock.Now + dueTime;
            if (dueTime == TimeSpan.Zero) clock.FireDue();
            return true;
        }

        public void Fire()
        {
            // Due moves on before the callback, so a Change made inside it is kept. A timer due at
            // 10 s with a 10 s period, advanced from 0 to 35 s, fires three times and is next due
            // at 40 s.
            Due = period == Timeout.InfiniteTimeSpan || period == TimeSpan.Zero ? null : Due + period;
            callback(state);
        }

        public void Dispose()
        {
            Due = null;
            clock.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
