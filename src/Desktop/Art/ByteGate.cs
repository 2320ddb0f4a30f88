namespace SalonDay.Desktop.Art;

/// <summary>
/// Lets work through while the bytes it holds stay under a bound: a piece of work waits until the
/// others are done enough for it to fit, but one alone always goes, however big. Safe from any thread.
/// </summary>
public sealed class ByteGate
{
    readonly object _lock = new();
    readonly long _bound;
    long _held;
    bool _open;

    public ByteGate(long bound) => _bound = bound;

    /// <summary>Bytes held now, and the most held at once.</summary>
    public long Held { get { lock (_lock) return _held; } }
    public long Peak { get; private set; }

    /// <summary>Takes <paramref name="bytes"/>, first waiting for room unless <paramref name="wait"/> is
    /// false (a thread that must never block) or the gate was opened for good.</summary>
    public void Enter(long bytes, bool wait = true)
    {
        lock (_lock)
        {
            while (wait && !_open && _held > 0 && _held + bytes > _bound) Monitor.Wait(_lock);
            _held += bytes;
            Peak = Math.Max(Peak, _held);
        }
    }

    public void Exit(long bytes)
    {
        lock (_lock)
        {
            _held -= bytes;
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Lets everyone through from now on (shutting down).</summary>
    public void Open()
    {
        lock (_lock)
        {
            _open = true;
            Monitor.PulseAll(_lock);
        }
    }
}
