namespace Conquest.Engine;

/// <summary>
/// The engine's log. The game and the engine write to it; hosts attach sinks through <see cref="Written"/>;
/// tests read <see cref="Entries"/>. Only the most recent <see cref="Capacity"/> entries are kept, so a long
/// session does not grow without bound. Writes may come from any thread.
/// </summary>
public sealed class Log
{
    public const int Capacity = 4096;

    private readonly Queue<LogEntry> _entries = new();
    private readonly Lock _lock = new();
    private readonly Func<int> _frame;

    internal Log(Func<int> frame) => _frame = frame;

    /// <summary>A detached log, for code that runs outside a world.</summary>
    public Log() : this(static () => 0)
    {
    }

    /// <summary>When false every write is dropped (a run can switch its log off).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Writes below this level are dropped. A run that wants a quiet log raises it instead of switching the log
    /// off, so its warnings and errors are still kept, counted and shown.
    /// </summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Raised after an entry is kept, on the writing thread.</summary>
    public event Action<LogEntry>? Written;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
            {
                return [.. _entries];
            }
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!Enabled || level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message, _frame());
        lock (_lock)
        {
            if (_entries.Count == Capacity)
            {
                _entries.Dequeue();
            }

            _entries.Enqueue(entry);
        }

        Written?.Invoke(entry);
    }

    public void Clear()
    {
        lock (_lock)
        {
            _entries.Clear();
        }
    }
}
