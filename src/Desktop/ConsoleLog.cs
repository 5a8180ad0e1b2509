using Conquest.Engine;

namespace Conquest.Desktop;

/// <summary>
/// Where the host's logs end up: warnings and errors go to stderr, the rest is dropped. It also counts the
/// errors, so a scripted run can fail when the game reported one (a hook that threw, say) even though the
/// engine caught it and the game went on.
/// </summary>
internal sealed class ConsoleLog
{
    private readonly Lock _lock = new();
    private int _errors;
    private string? _firstError;

    public int ErrorCount
    {
        get
        {
            lock (_lock)
            {
                return _errors;
            }
        }
    }

    /// <summary>The first line of the first error, for a summary.</summary>
    public string? FirstError
    {
        get
        {
            lock (_lock)
            {
                return _firstError;
            }
        }
    }

    /// <summary>Subscribe to <see cref="Log.Written"/>; logs may be written from any thread.</summary>
    public void Write(LogEntry entry)
    {
        if (entry.Level < LogLevel.Warning)
        {
            return;
        }

        if (entry.Level == LogLevel.Error)
        {
            lock (_lock)
            {
                _errors++;
                _firstError ??= FirstLine(entry.Message);
            }
        }

        string level = entry.Level == LogLevel.Error ? "error" : "warning";
        Console.Error.WriteLine($"[{level}] frame {entry.Frame}: {entry.Message}");
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? message : message[..end].TrimEnd('\r');
    }
}
