/*
 * Covers the language list, the current language index and the texts that depend on them. The
 * index is kept in the save record, and setting it calls LanguageChanged on live LocalizedObjects;
 * the Recorder helper logs those calls so tests can check their number, order and index. Other
 * tests read StringLocalized directly to see its fallbacks and the shaping of Arabic. The final
 * test covers the server time event, which is independent of languages.
 */
using ZelvonDrift.Progression;
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.UI;

public sealed class LocalizationTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Keeps the index seen at each call for one object, and the names of the called objects in one
    /// list shared between instances.
    /// </summary>
    private sealed class Recorder : LocalizedObject
    {
        public readonly List<int> seen = new();
        /// <summary>
        /// Static, so it outlives a test; clear it before checking the order.
        /// </summary>
        public static readonly List<string> order = new();

        public override void LanguageChanged()
        {
            seen.Add(LocalizationResource.CurrentLanguageIndex);
            order.Add(name);
        }
    }

    [Fact]
    public void The_shipped_languages_are_english_then_arabic_with_spanish_and_french()
    {
        var languages = LocalizationResource.Instance.Languages;
        Assert.Equal("English", languages[0].name);
        Assert.Equal("\u0627\u0644\u0639\u0631\u0628\u064A\u0629", languages[1].name);
        // Spanish and French are looked up by name, so their places in the list are left open
        // here; English and Arabic are fixed at 0 and 1.
        Assert.Contains(languages, l => l.name == "Espa\u00F1ol");
        Assert.Contains(languages, l => l.name == "Fran\u00E7ais");
        Assert.All(languages, l => Assert.True(l.lineSpacing > 0));
        Assert.All(languages, l => Assert.Equal("DejaVu Sans", l.font?.familyName)); // covers Latin and the Arabic forms
    }

    [Fact]
    public void A_new_record_starts_in_language_zero()
    {
        Assert.Equal(0, LocalizationResource.CurrentLanguageIndex);
        Assert.Equal("English", LocalizationResource.GetCurrentLanguage().name);
    }

    [Fact]
    public void Next_and_prev_wrap_around_the_language_list()
    {
        var count = LocalizationResource.Instance.Languages.Length;
        // Starting on the last entry, Next wraps to 0, Prev wraps back to count - 1, and a second
        // Prev is an ordinary step to count - 2.
        LocalizationResource.CurrentLanguageIndex = count - 1;
        LocalizationResource.NextLanguage();
        Assert.Equal(0, LocalizationResource.CurrentLanguageIndex);
        LocalizationResource.PrevLanguage();
        Assert.Equal(count - 1, LocalizationResource.CurrentLanguageIndex);
        LocalizationResource.PrevLanguage();
        Assert.Equal(count - 2, LocalizationResource.CurrentLanguageIndex);
        // The index is also what the save record holds, so a switch is kept with the player's
        // progress.
        Assert.Equal(count - 2, SaveDataManager.SaveData.CurrentLanguageIndex);
    }

    [Fact]
    public void Every_switch_re_renders_live_objects_in_creation_order_even_to_the_same_language()
    {
        Recorder.order.Clear();
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        host.Step(); // Start renders once
        Assert.Equal([0], a.seen);

        LocalizationResource.CurrentLanguageIndex = 2;
        // Setting the same value again must still notify; a shortcut for unchanged values would
        // leave two entries instead of three.
        LocalizationResource.CurrentLanguageIndex = 2;
        Assert.Equal([0, 2, 2], a.seen);
        // Three rounds, one from Start and two from the switches, with a before b in each.
        Assert.Equal(["a", "b", "a", "b", "a", "b"], Recorder.order);

        Object.Destroy(a.gameObject);
        // Destruction takes effect during this step, so the switch from 2 to 3 afterwards reaches
        // b and not a.
        host.Step();
        LocalizationResource.NextLanguage();
        Assert.Equal([0, 2, 2], a.seen);
        Assert.Equal([0, 2, 2, 3], b.seen);
    }

    [Fact]
    public void A_stored_index_naming_no_language_shows_the_default_language()
    {
        // Written straight into the record, as a damaged or outdated save would supply it, without
        // passing through the index setter.
        SaveDataManager.SaveData.CurrentLanguageIndex = 9;
        Assert.Equal("English", LocalizationResource.GetCurrentLanguage().name);
        Assert.Equal("Play", new StringLocalized { texts = ["Play", "x"] }.GetText());
    }

    [Fact]
    public void Objects_of_a_torn_down_world_are_not_called_by_a_later_switch()
    {
        // Started in the outer host, so it has its one render at index 0; the switch made under
        // the inner host must not add another.
        var stale = new GameObject("stale").AddComponent<Recorder>();
        host.Step();
        using (new GameTestHost())
        {
            LocalizationResource.NextLanguage();
        }
        Assert.Equal([0], stale.seen);
    }

    [Fact]
    public void An_object_created_later_renders_the_current_language_when_it_starts()
    {
        LocalizationResource.CurrentLanguageIndex = 3;
        var late = new GameObject("late").AddComponent<Recorder>();
        host.Step();
        Assert.Equal([3], late.seen);
    }

    [Fact]
    public void Texts_follow_the_current_language_and_fall_back_to_the_default_one()
    {
        // Index 2 holds an empty entry, which counts as untranslated just as an index past the end
        // of the array does.
        var s = new StringLocalized { texts = ["Play", "\u0627\u0644\u0639\u0628", "", "Jouer"] };
        Assert.Equal("Play", s.GetText());
        LocalizationResource.CurrentLanguageIndex = 3;
        Assert.Equal("Jouer", s.GetText());
        LocalizationResource.CurrentLanguageIndex = 2;
        Assert.Equal("Play", s.GetText()); // empty translation
        Assert.Equal("Play", new StringLocalized { texts = ["Play"] }.GetText()); // missing translation
        // With no default text to fall back on, the result is an empty string rather than null or
        // an exception, even when the array itself is null.
        Assert.Equal("", new StringLocalized().GetText());
        Assert.Equal("", new StringLocalized { texts = null! }.GetText());
    }

    [Fact]
    public void Only_the_right_to_left_language_is_shaped_for_display()
    {
        var s = new StringLocalized { texts = ["Play", "\u0627\u0644\u0639\u0628"] };
        const string arabic = "\u0627\u0644\u0639\u0628";
        Assert.Equal(arabic, arabic.TryFixArabic()); // shown while English is current: unshaped
        LocalizationResource.CurrentLanguageIndex = 1;
        // alef(iso) | lam(ini) ain(med) beh(fin), in display order
        Assert.Equal("\uFE90\uFECC\uFEDF\uFE8D", s.ToString());
        // A bare string is shaped by the same rule as a StringLocalized: the current language
        // decides, not the letters in it.
        Assert.Equal("\uFE90\uFECC\uFEDF\uFE8D", arabic.TryFixArabic());
    }

    [Fact]
    public void A_clone_has_its_own_texts()
    {
        var s = new StringLocalized { texts = ["a", "b"] };
        var copy = s.Clone();
        // Changing an element shows whether the array was copied; a copy of the reference alone
        // would change s as well.
        copy.texts[0] = "changed";
        Assert.Equal("a", s.texts[0]);
    }

    [Fact]
    public void Server_time_handlers_receive_the_file_time_and_raising_with_no_listener_is_safe()
    {
        GameEvents.CallServerTimeDownloaded(1); // only the do-nothing handler
        long got = 0;
        GameEvents.ServerTimeDownloaded += t => got = t;
        // A value far beyond the range of an int, so it would not survive being narrowed on its
        // way to the handler.
        GameEvents.CallServerTimeDownloaded(133_500_000_000_000_000);
        Assert.Equal(133_500_000_000_000_000, got);
    }
}
