/*
 * Exercises LocalizedTextBinding, which writes the text of a table entry into a Text label and
 * then reports it through TextUpdated. NewWorld supplies a world that starts in English, with
 * Arabic as second locale and two entries translated in both; AddLabel puts a label and its
 * binding on one object. A write is set off by giving a reference, by changing the selected locale
 * or by enabling the binding. The last three tests have listeners assign the reference again from
 * inside the report, where careless handling would recurse or never end.
 */
using Conquest.Engine;

namespace Conquest.Engine.Tests.Localization;

public class LocalizedTextBindingTests
{
    private const string Table = "New Table";

    [Fact]
    public void A_binding_writes_its_label_when_bound_and_on_each_locale_change_then_reports_the_text()
    {
        using var world = NewWorld();
        var (label, binding) = AddLabel(world);
        var reported = new List<string>();
        binding.TextUpdated.AddListener(text => reported.Add($"{text}|{label.Value}")); // the label is written first

        // Kept in a variable because its key is changed later, while the binding already holds it.
        var reference = new LocalizedString(Table, "FREE");
        binding.StringReference = reference;
        world.Localization.SelectedLocale = world.Localization.GetLocale("ar")!;
        Assert.Equal("مجاني", label.Value);

        binding.StringReference = reference;                          // same reference: nothing
        binding.StringReference = new LocalizedString(Table, "FREE"); // another object, same entry: nothing
        reference.Key = "UPGRADE";
        binding.StringReference = reference;                          // re-pointed and handed back
        binding.StringReference = new LocalizedString(Table, "Missing");

        // Six triggers give four reports, as the two that name the entry already shown are silent.
        // The re-pointed reference is answered in Arabic, still the selected locale. The missing
        // entry empties the label instead of leaving the old text there.
        Assert.Equal(["FREE|FREE", "مجاني|مجاني", "ترقية|ترقية", "|"], reported);
    }

    [Fact]
    public void A_binding_writes_when_enabled_and_does_not_listen_while_disabled()
    {
        using var world = NewWorld();
        var go = world.CreateObject("label");
        // Switched off before the components are added, so the reference below reaches a binding
        // that is not yet active.
        go.SetActive(false);
        var label = go.AddComponent<Text>();
        var binding = go.AddComponent<LocalizedTextBinding>();
        binding.StringReference = new LocalizedString(Table, "FREE");
        Assert.Equal(string.Empty, label.Value);

        go.SetActive(true);
        Assert.Equal("FREE", label.Value);

        binding.Enabled = false;
        world.Localization.SelectedLocale = world.Localization.GetLocale("ar")!;
        Assert.Equal("FREE", label.Value);
        // The disabled binding has removed its listener instead of ignoring the calls. Nothing
        // else in this world listens, so the count is 0.
        Assert.Equal(0, world.Localization.SelectedLocaleChanged.ListenerCount);

        binding.Enabled = true;                                       // the change made meanwhile is taken up
        Assert.Equal("مجاني", label.Value);
    }

    [Fact]
    public void A_target_set_on_the_binding_is_written_instead_of_its_own_label()
    {
        using var world = NewWorld();
        var (own, binding) = AddLabel(world);
        var other = world.CreateObject("other").AddComponent<Text>();

        // Set before the reference, so even the first write goes to the other label and its own
        // stays empty.
        binding.Target = other;
        binding.StringReference = new LocalizedString(Table, "FREE");

        Assert.Equal("FREE", other.Value);
        Assert.Equal(string.Empty, own.Value);
    }

    [Fact]
    public void A_listener_that_hands_the_same_reference_back_is_not_called_again()
    {
        using var world = NewWorld();
        var (_, binding) = AddLabel(world);
        var reference = new LocalizedString(Table, "FREE");
        int calls = 0;
        binding.TextUpdated.AddListener(_ =>
        {
            calls++;
            // Setting the key to the value it has names the same entry, so handing the reference
            // back must not start another report.
            reference.Key = "FREE";
            binding.StringReference = reference;
        });

        binding.StringReference = reference;
        world.Localization.SelectedLocale = world.Localization.GetLocale("ar")!;

        // One call for the first binding and one for the change to Arabic.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_listener_that_re_points_the_reference_is_answered_after_its_call_not_inside_it()
    {
        using var world = NewWorld();
        var (label, binding) = AddLabel(world);
        var reference = new LocalizedString(Table, "FREE");
        var calls = new List<string>();
        int depth = 0;
        binding.TextUpdated.AddListener(text =>
        {
            depth++;
            calls.Add($"{text}@{depth}");
            // On the second call the key is already "UPGRADE", so the entry stays the same and the
            // reports end there.
            reference.Key = "UPGRADE";
            binding.StringReference = reference;
            depth--;
        });

        binding.StringReference = reference;

        // The new entry is held until the first call has returned, then written and reported at
        // depth 1.
        Assert.Equal(["FREE@1", "UPGRADE@1"], calls);
        Assert.Equal("UPGRADE", label.Value);
    }

    [Fact]
    public void Listeners_that_keep_changing_the_entry_are_stopped_with_an_error()
    {
        using var world = NewWorld();
        var (_, binding) = AddLabel(world);
        var reference = new LocalizedString(Table, "FREE");
        int calls = 0;
        binding.TextUpdated.AddListener(_ =>
        {
            calls++;
            // Each call switches to the other entry, so the texts never settle and only a limit in
            // the binding ends the round.
            reference.Key = reference.Key == "FREE" ? "UPGRADE" : "FREE";
            binding.StringReference = reference;
        });

        binding.StringReference = reference;

        // At least 2 shows that the change was answered before the stop; the upper bound leaves
        // the exact limit open. The stop is logged once and does not throw out of the assignment.
        Assert.InRange(calls, 2, 16);
        Assert.Single(world.Errors());
    }

    /// <summary>
    /// With no system language the first pick is English, whatever machine runs the tests. The
    /// caller owns the world and disposes it.
    /// </summary>
    private static World NewWorld()
    {
        var world = new World();
        var localization = world.Localization;
        localization.SystemLanguageSource = () => null;
        localization.AddLocale("English (en)", "en");
        localization.AddLocale("Arabic (ar)", "ar");
        localization.GetOrAddTable(Table)
            .AddEntry("en", "FREE", "FREE")
            .AddEntry("ar", "FREE", "مجاني")
            .AddEntry("en", "UPGRADE", "UPGRADE")
            .AddEntry("ar", "UPGRADE", "ترقية");
        return world;
    }

    private static (Text Label, LocalizedTextBinding Binding) AddLabel(World world)
    {
        var go = world.CreateObject("label");
        // Tuple parts are evaluated from left to right, so the label is on the object before the
        // binding is added.
        return (go.AddComponent<Text>(), go.AddComponent<LocalizedTextBinding>());
    }
}
