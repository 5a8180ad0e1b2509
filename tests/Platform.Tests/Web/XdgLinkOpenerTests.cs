/*
 * Checks which addresses XdgLinkOpener passes on to the desktop's opener program and what it logs
 * otherwise. Two tests replace the start function with one that records the ProcessStartInfo and
 * returns null, so no process runs; the third keeps the real start and names a program that does
 * not exist.
 */
using System.Diagnostics;
using Conquest.Engine;

namespace Conquest.Platform.Tests;

public sealed class XdgLinkOpenerTests
{
    [Fact]
    public void An_https_address_is_handed_to_xdg_open_as_its_one_argument_without_a_shell()
    {
        var log = new Log();
        var started = new List<ProcessStartInfo>();
        var opener = new XdgLinkOpener(log, start: info => { started.Add(info); return null; });
        // The &, $(...), ; and space would mean something to a shell, so they must arrive
        // unchanged inside a single argument.
        const string address = "https://conquest.example/terms?a=1&b=$(touch x);c";

        opener.OpenURL(address);

        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([address], info.ArgumentList);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// On Unix, .NET reads "/terms" as an absolute file address, so testing for an absolute address
    /// would not be enough to refuse it.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://conquest.example/terms")]
    [InlineData("/terms")]
    [InlineData("")]
    public void Any_other_address_is_refused_with_a_warning_naming_it(string address)
    {
        var log = new Log();
        var started = new List<ProcessStartInfo>();
        var opener = new XdgLinkOpener(log, start: info => { started.Add(info); return null; });

        opener.OpenURL(address);

        Assert.Empty(started);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"'{address}'", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_the_program_the_link_is_warned_about()
    {
        var log = new Log();
        var opener = new XdgLinkOpener(log, program: "/nonexistent/xdg-open");

        // The failure to start must end as a log entry, since an exception here would fail the
        // test.
        opener.OpenURL("https://conquest.example/privacy");

        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("/nonexistent/xdg-open could not be run", warning.Message, StringComparison.Ordinal);
    }
}
