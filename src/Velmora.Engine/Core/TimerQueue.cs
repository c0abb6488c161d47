namespace Velmora.Engine;

/// <summary>
/// One-shot timers on the scene's clock. A timer is never cancelled. Due timers run in due order (ties in the
/// order they were scheduled); a timer scheduled while timers run waits at least until the next frame.
/// </summary>
public sealed class TimerQueue
{
    private readonly List<Entry> entries = new();
    private readonly Func<double> now;
    private long sequence;

    internal TimerQueue(Func<double> now, Action<Action, string> guard) { this.now = now; this.guard = guard; }
    private readonly Action<Action, string> guard;

    public readonly record struct Entry(double Due, long Sequence, Action Operation, string Name);

    public int Count => entries.Count;
    public IReadOnlyList<Entry> Pending => entries;

    /// <summary>The earliest due time, or null when nothing is pending.</summary>
    public double? NextDue => entries.Count == 0 ? null : entries[0].Due;

    public void Schedule(Action operation, float delaySeconds)
    {
        var entry = new Entry(now() + delaySeconds, sequence++, operation, operation.Method.Name);
        int i = entries.Count;
        while (i > 0 && Compare(entries[i - 1], entry) > 0) i--;
        entries.Insert(i, entry);
    }

    private static int Compare(Entry a, Entry b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence);

    /// <summary>Runs every timer that was due when the call began; returns how many ran.</summary>
    internal int RunDue()
    {
        double t = now();
        long cutoff = sequence;
        int ran = 0;
        while (entries.Count > 0 && entries[0].Due <= t && entries[0].Sequence < cutoff)
        {
            var e = entries[0];
            entries.RemoveAt(0);
            guard(e.Operation, e.Name);
            ran++;
        }
        return ran;
    }
}
