using Conquest.Engine;

namespace Conquest.Engine.Tests.Localization;

public class ArabicShaperTests
{
    private const string Marhaba = "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3"; // مرحبا shaped, in display order

    // Input in reading order, expected output in display order (the leftmost character first).
    public static TheoryData<string, string> Shaped => new()
    {
        // isolated letters
        { "ب", "\uFE8F" },
        { "ء", "\uFE80" },
        { "پ", "\uFB56" },
        // dual-joining letters only: initial, medial, final
        { "بيت", "\uFE96\uFEF4\uFE91" },
        { "سمك", "\uFEDA\uFEE4\uFEB3" },
        // right-joining letters take a final form and stop the join to what follows
        { "دار", "\uFEAD\uFE8D\uFEA9" },
        { "مرحبا", Marhaba },
        { "مدرسة", "\uFE94\uFEB3\uFEAD\uFEAA\uFEE3" },
        { "على", "\uFEF0\uFEE0\uFECB" },
        // Persian letters from the second presentation block
        { "چای", "\uFBFC\uFE8E\uFB7C" },
        { "کتاب", "\uFE8F\uFE8E\uFE98\uFB90" },
        { "گچ", "\uFB7B\uFB94" },
        // lam-alef: isolated after a non-connecting letter, final after a connecting one, for each alef
        { "لا", "\uFEFB" },
        { "بلا", "\uFEFC\uFE91" },
        { "السلام", "\uFEE1\uFEFC\uFEB4\uFEDF\uFE8D" },
        { "الآن", "\uFEE5\uFEF5\uFE8D" },
        { "بلآ", "\uFEF6\uFE91" },
        { "تلألأ", "\uFEF7\uFEF8\uFE97" },
        { "الإسلام", "\uFEE1\uFEFC\uFEB3\uFEF9\uFE8D" },
        { "بلإ", "\uFEFA\uFE91" },
        // tatweel connects both sides and stays; the non-joiner breaks the join and goes
        { "بـ", "\u0640\uFE91" },
        { "ـب", "\uFE90\u0640" },
        { "ب\u200Cب", "\uFE8F\uFE8F" },
        // diacritics are transparent to joining and follow their letter, also between lam and alef
        { "مَرْحَبًا", "\uFE8E\uFE92\u064B\uFEA3\u064E\uFEAE\u0652\uFEE3\u064E" },
        { "لَا", "\uFEFB\u064E" },
        // numbers keep their digit order and become Hindu digits; the sentence around them is reversed
        { "عدد 25", "\u0662\u0665 \uFEA9\uFEAA\uFECB" },
        { "عدد 1,500", "\u0661,\u0665\u0660\u0660 \uFEA9\uFEAA\uFECB" },
        { "من 5 إلى 10", "\u0661\u0660 \uFEF0\uFEDF\uFE87 \u0665 \uFEE6\uFEE3" },
        // Latin runs (with the digits that follow them) keep their order and their Western digits
        { "مرحبا World 2024", "World 2024 " + Marhaba },
        { "Level 5 مرحبا", Marhaba + " Level 5" },
        // brackets in the right-to-left text are mirrored, so they still enclose the number
        { "مرحبا (1)", "(\u0661) " + Marhaba },
        { "مرحبا (World)", "(World) " + Marhaba },
        // lines are laid out one by one; a line without Arabic stays as it is
        { "مرحبا\nLevel 3\r\nسلام", Marhaba + "\nLevel 3\r\n\uFEE1\uFEFC\uFEB3" },
    };

    [Theory]
    [MemberData(nameof(Shaped))]
    public void Shapes_letters_and_lays_the_line_out_in_display_order(string text, string expected) =>
        Assert.Equal(Codes(expected), Codes(ArabicShaper.Shape(text)));

    [Theory]
    [InlineData("مَرْحَبًا", false, true, Marhaba)]
    [InlineData("لَا", false, true, "\uFEFB")]
    [InlineData("عدد 25", true, false, "25 \uFEA9\uFEAA\uFECB")]
    public void Diacritics_and_Hindu_digits_are_optional(string text, bool keepDiacritics, bool hinduDigits, string expected) =>
        Assert.Equal(Codes(expected), Codes(ArabicShaper.Shape(text, keepDiacritics, hinduDigits)));

    [Theory]
    [InlineData("مرحبا 😀", "😀 " + Marhaba)]               // a surrogate pair is not split by the reversal
    [InlineData("مرحبا e\u0301", "e\u0301 " + Marhaba)]     // a Latin accent stays after its letter
    public void Clusters_come_out_whole(string text, string expected) =>
        Assert.Equal(Codes(expected), Codes(ArabicShaper.Shape(text)));

    [Fact]
    public void Shaped_text_comes_back_unchanged()
    {
        foreach (var row in Shaped)
        {
            string once = ArabicShaper.Shape((string)row[0]);
            Assert.Same(once, ArabicShaper.Shape(once));
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("Hello World 2024")]
    [InlineData("(a) [b] 1,500\nDone")]
    [InlineData("\u0663 5")] // Arabic digits but no Arabic letter
    public void Text_without_Arabic_letters_comes_back_unchanged(string text) =>
        Assert.Same(text, ArabicShaper.Shape(text));

    [Fact]
    public void Every_output_character_is_one_the_desktop_font_draws()
    {
        var outputs = Shaped.Select(row => ArabicShaper.Shape((string)row[0])).ToList();

        // Every letter of the Arabic block in each of its four positions, so that no form of the table
        // points outside what the font has.
        for (char c = '\u0600'; c <= '\u06FF'; c++)
        {
            if (char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.OtherLetter)
            {
                outputs.Add(ArabicShaper.Shape($"{c} ـ{c} {c}ـ ـ{c}ـ"));
            }
        }

        var missing = outputs.SelectMany(s => s).Where(ch => !DesktopFontHas(ch)).Distinct().Select(ch => $"U+{(int)ch:X4}");
        Assert.Empty(missing);
    }

    // What DejaVu Sans, the desktop font, has of these ranges (read from its character map).
    private static bool DesktopFontHas(char c) =>
        c is '\n' or '\r' or (>= '\u0020' and <= '\u007E') or (>= '\u00A0' and <= '\u00FF') or (>= '\u0600' and <= '\u06FF')
            or (>= '\uFB52' and <= '\uFBA3') or (>= '\uFBAA' and <= '\uFBAD') or (>= '\uFBD3' and <= '\uFBDC')
            or (>= '\uFBDE' and <= '\uFBDF') or (>= '\uFBE4' and <= '\uFBE9') or (>= '\uFBFC' and <= '\uFBFF')
            or (>= '\uFE70' and <= '\uFE74') or (>= '\uFE76' and <= '\uFEFC');

    // Compared as code points so that a failure shows which character is wrong.
    private static string Codes(string text) => string.Join(' ', text.Select(c => ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));
}
