using System.ComponentModel;
using System.Diagnostics;
using Conquest.Engine;

namespace Conquest.Platform;

/// <summary>
/// Opens links in the desktop's browser through xdg-open, the address as its one argument (no shell reads
/// it). Only absolute http and https addresses are opened; any other is refused with a warning naming it, and
/// a machine without xdg-open gets a warning.
/// </summary>
/// <param name="log">Where refused links and a missing program are reported.</param>
/// <param name="program">The program run with the address.</param>
/// <param name="start">Starts the process; <see cref="Process.Start(ProcessStartInfo)"/> when null (tests look at what would run).</param>
public sealed class XdgLinkOpener(Log log, string program = "xdg-open", Func<ProcessStartInfo, Process?>? start = null) : ILinkOpener
{
    private readonly Log _log = log ?? throw new ArgumentNullException(nameof(log));
    private readonly Func<ProcessStartInfo, Process?> _start = start ?? Process.Start;

    public void OpenURL(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            _log.Warning($"The link {LogText.Quote(address)} is not an absolute http or https address; nothing is opened.");
            return;
        }

        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        try
        {
            using var process = _start(info);
        }
        catch (Win32Exception e)
        {
            _log.Warning($"The link {LogText.Quote(address)} cannot be opened: {program} could not be run ({e.Message}). Debian: install xdg-utils.");
        }
    }
}
