/*
 * Runs the consent flow of TamveroGdprManager from its update request to the start of ads and
 * checks the log, the thread and the number of starts. Flow wires a LocalConsent inside an
 * AnsweredConsent into the platform, calls Init and returns once the update's answer has been
 * handled off the main thread. The tests then step the world, which brings the flow back to the
 * test's own thread, and compare the outcome. RecordStart notes the thread of a start in
 * _startThreads, so that list gives both where ads started and how often.
 */
using Conquest.Engine;
using Conquest.Platform;
using TamveroStudio.TamveroLibs.GDPR;
using TamveroStudio.TamveroLibs.Utilities;

namespace Conquest.Game.Tests.SDKS;

/// <summary>The consent flow over the local consent stand-in, which answers on a thread-pool thread.</summary>
public sealed class ConsentFlowTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "conquest-consent-" + Guid.NewGuid().ToString("N"));
    private readonly GameFixture _game = new(remoteValuesApplied: false);
    /// <summary>
    /// Managed thread ids in order of the starts; an empty list means that ads were not started.
    /// </summary>
    private readonly List<int> _startThreads = [];
    private LocalConsent? _local;
    private SqlitePreferences? _consentFile;
    private AnsweredConsent? _consent;

    public ConsentFlowTests() => ThreadDispatcher.Init();

    /// <summary>
    /// The preferences must be closed before the directory goes, because an open database file can
    /// block the delete on some systems.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _consent?.Dispose();
        _consentFile?.Dispose();
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    /// <summary>
    /// Columns are the service's answer, the player's choice (null when no form waits for one), the
    /// log lines without their prefix, and whether ads start. A failed update still starts them;
    /// only the declined form does not.
    /// </summary>
    public static TheoryData<LocalConsentAnswer, bool?, string[], bool> Flows => new()
    {
        { LocalConsentAnswer.UpdateError, null, ["2", "3", "4", "5", "ConsentError 1: The consent information could not be updated.", "The consent information could not be updated."], true },
        { LocalConsentAnswer.NotRequired, null, ["2", "3", "4", "ConsentFormÖncesi", "FormErorSonrası", "CanRequestAds"], true },
        { LocalConsentAnswer.Required, true, ["2", "3", "4", "ConsentFormÖncesi", "FormErorSonrası", "CanRequestAds"], true },
        { LocalConsentAnswer.Required, false, ["2", "3", "4", "ConsentFormÖncesi", "FormErorSonrası"], false },
    };

    [Theory]
    [MemberData(nameof(Flows))]
    public void The_flow_logs_its_steps_and_starts_ads_on_the_main_thread_unless_ads_were_declined(
        LocalConsentAnswer answer, bool? accept, string[] lines, bool started)
    {
        var manager = Flow(answer);
        _game.World.Step(0.02f);
        if (accept is bool choice)
        {
            Assert.True(_local!.IsFormShown);
            Assert.Empty(_startThreads); // the form waits for the player
            _local.Choose(choice);
        }

        _game.World.Step(0.02f);
        _game.World.Step(0.02f);

        Assert.Equal(lines.Select(l => TamveroGdprManager.LogPrefix + l), CmpLines());
        // Comparing whole lists checks two things at once: exactly one start, and on the thread
        // that steps the world.
        Assert.Equal(started ? [Environment.CurrentManagedThreadId] : [], _startThreads);
        // Proves that the answer really came on another thread; otherwise the check above would
        // hold without any hand-over.
        Assert.NotEqual(Environment.CurrentManagedThreadId, _consent!.UpdateThread);
        Assert.True(manager.IsAlive());
    }

    [Fact]
    public void A_second_flow_after_the_start_repeats_the_update_but_starts_nothing_again()
    {
        var manager = Flow(LocalConsentAnswer.NotRequired);
        _game.World.Step(0.02f);

        // Init is called directly, not through Flow, so the same service answers again. A new
        // request resets the wrapper's signal, which keeps the next wait from ending on the first
        // answer.
        manager.Init(RecordStart);
        _consent!.WaitForAnswer();
        _game.World.Step(0.02f);

        Assert.Single(_startThreads);
        Assert.Same(manager, TamveroGdprManager.Instance);
        Assert.Equal(2, CmpLines().Count(l => l == TamveroGdprManager.LogPrefix + "4"));
    }

    [Fact]
    public void A_callback_subscribed_before_the_start_runs_with_it_and_one_subscribed_after_runs_at_once()
    {
        var heard = new List<string>();
        _ = TamveroGdprManager.Instance; // as a subscriber does first
        // The count is read when the callback runs, so "before 1" shows that the start had already
        // been recorded by then.
        TamveroGdprManager.SubscribeOnInitialize(() => heard.Add("before " + _startThreads.Count));
        Flow(LocalConsentAnswer.NotRequired);
        // The answer has been handled by now, yet nothing is heard until the world steps.
        Assert.Empty(heard);

        _game.World.Step(0.02f);
        Assert.Equal(["before 1"], heard); // behind the start, in the same frame

        TamveroGdprManager.SubscribeOnInitialize(() => heard.Add("after"));
        Assert.Equal(["before 1", "after"], heard);
    }

    private TamveroGdprManager Flow(LocalConsentAnswer answer)
    {
        _consentFile ??= new SqlitePreferences(Path.Combine(_directory, "preferences.db"), _game.World.Log);
        _local = new LocalConsent(_game.World, _consentFile, TimeSpan.Zero, answer);
        _consent = new AnsweredConsent(_local);
        // The service has to be in place before Init, which requests the update from it.
        _game.World.Platform.Consent = _consent;
        var manager = TamveroGdprManager.Instance;
        manager.Init(RecordStart);
        _consent.WaitForAnswer();
        return manager;
    }

    private void RecordStart() => _startThreads.Add(Environment.CurrentManagedThreadId);

    private IEnumerable<string> CmpLines() =>
        _game.World.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith(TamveroGdprManager.LogPrefix, StringComparison.Ordinal));
}
