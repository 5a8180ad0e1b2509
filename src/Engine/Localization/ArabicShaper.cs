using System.Buffers;
using System.Globalization;
using System.Text;

namespace Conquest.Engine;

/// <summary>
/// Turns Arabic text in reading order into what a plain left-to-right text drawer must be handed to show it
/// right: each letter replaced by its contextual presentation form, and each line put in display order. The
/// desktop draws glyph by glyph with no shaping and no reordering, so this is where both happen.
///
/// The rules, line by line (lines are split at '\n'; a '\r' before it stays at the line's end):
/// <list type="bullet">
/// <item>A line without an Arabic letter is left exactly as it is, digits included.</item>
/// <item>Letters take their isolated, initial, medial or final form from their joining class and their
/// neighbours; diacritics are transparent to joining; tatweel and the zero width joiner make both neighbours
/// connect; the zero width non-joiner breaks the join. The joiners and the direction marks (LRM, RLM, ALM) are
/// dropped from the result: they have done their work, and the font draws them as nothing useful.</item>
/// <item>Lam followed by alef (plain, with madda, with hamza above or below) becomes one ligature, final when
/// the lam connects to the letter before it, else isolated. Diacritics between the two follow the ligature.</item>
/// <item>Diacritics are kept after their letter, or dropped when asked. A diacritic stays a combining mark
/// (U+064B..., zero width in the font) and follows its letter in the result, so it is drawn over it.</item>
/// <item>A line with an Arabic letter is a right-to-left paragraph, whatever its first letter. Runs of Latin
/// (any letter not of a right-to-left script) keep their own order; so do numbers. A number whose last strong
/// letter before it is Latin belongs to that Latin run ("World 2024"); other numbers stand on their own, so
/// the numbers of "from 5 to 10" read right to left as the sentence does. A single separator (, . : / + -)
/// between digits and a currency, percent or degree sign next to a number belong to the number.</item>
/// <item>Spaces and punctuation between two Latin runs join them; elsewhere they are right-to-left, and
/// brackets there are mirrored so that they still open towards what they enclose.</item>
/// <item>Western digits become Arabic-Indic digits (U+0660–0669) when asked, only in numbers that belong to
/// the Arabic text, not in those of a Latin run: a product name or a Latin line keeps its digits.</item>
/// <item>Text that holds any presentation form (U+FB50–FDFF, U+FE70–FEFC) was shaped before and comes back
/// unchanged, so a label shaped twice stays right. (A line whose Arabic letters all lack presentation forms
/// cannot be told apart and would be reversed again; every letter of the Arabic alphabet has forms.)</item>
/// </list>
/// The work buffers come from the shared array pool; the result string is the only allocation.
/// </summary>
public static class ArabicShaper
{
    public static string Shape(string text, bool keepDiacritics = true, bool hinduDigits = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!NeedsShaping(text))
        {
            return text;
        }

        // Nothing grows: a letter becomes one form, a ligature takes two letters, marks may be dropped.
        var line = new LineBuffer(text.Length);
        char[] output = ArrayPool<char>.Shared.Rent(text.Length);
        try
        {
            int written = 0;
            int start = 0;
            while (true)
            {
                int newline = text.IndexOf('\n', start);
                int end = newline < 0 ? text.Length : newline;
                int content = end > start && text[end - 1] == '\r' ? end - 1 : end;
                written += ShapeLine(text.AsSpan(start, content - start), output.AsSpan(written), line, keepDiacritics, hinduDigits);
                for (int i = content; i < end; i++)
                {
                    output[written++] = text[i];
                }

                if (newline < 0)
                {
                    break;
                }

                output[written++] = '\n';
                start = newline + 1;
            }

            return new string(output, 0, written);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(output);
            line.Return();
        }
    }

    private static bool NeedsShaping(string text)
    {
        bool arabic = false;
        foreach (char c in text)
        {
            if (ArabicLetters.IsPresentationForm(c))
            {
                return false;
            }

            arabic = arabic || ArabicLetters.IsLetter(c);
        }

        return arabic;
    }

    private static int ShapeLine(ReadOnlySpan<char> source, Span<char> destination, LineBuffer line, bool keepDiacritics, bool hinduDigits)
    {
        bool arabic = false;
        foreach (char c in source)
        {
            arabic = arabic || ArabicLetters.IsLetter(c);
        }

        if (!arabic)
        {
            source.CopyTo(destination);
            return source.Length;
        }

        line.Count = 0;
        Join(source, line, keepDiacritics);
        ResolveDirections(line, hinduDigits);
        return Reorder(line, destination);
    }

    // ----- letter forms, in reading order -----

    private static void Join(ReadOnlySpan<char> source, LineBuffer line, bool keepDiacritics)
    {
        int ligatureAlef = -1;
        for (int i = 0; i < source.Length; i++)
        {
            char c = source[i];
            if (i == ligatureAlef)
            {
                continue;
            }

            var joining = ArabicLetters.JoiningOf(c);
            if (joining == Joining.Transparent)
            {
                if (keepDiacritics)
                {
                    // A mark with no letter before it on the line has nothing to sit on and stands alone.
                    line.Add(c, line.Count == 0 ? Direction.Rtl : Direction.Neutral, attached: line.Count > 0);
                }

                continue;
            }

            if (c is ArabicLetters.ZeroWidthNonJoiner or ArabicLetters.ZeroWidthJoiner or '\u200E' or '\u200F' or '\u061C')
            {
                continue;
            }

            var forms = ArabicLetters.FormsOf(c);
            if (forms.Isolated != 0)
            {
                bool before = joining != Joining.None && JoinsBefore(source, i);
                int next = NextNonTransparent(source, i);
                if (c == ArabicLetters.Lam && next >= 0 && ArabicLetters.LamAlef(source[next]) is { } ligature)
                {
                    line.Add(before ? ligature.Final : ligature.Isolated, Direction.Rtl, attached: false);
                    ligatureAlef = next;
                    continue;
                }

                bool after = joining == Joining.Dual && next >= 0
                    && ArabicLetters.JoiningOf(source[next]) is Joining.Dual or Joining.Right or Joining.Causing;
                line.Add(forms.Select(before, after), Direction.Rtl, attached: false);
                continue;
            }

            if (char.IsHighSurrogate(c) && i + 1 < source.Length && char.IsLowSurrogate(source[i + 1]))
            {
                // The pair is one character: it must come out in its own order wherever it lands.
                var direction = Rune.IsLetter(new Rune(c, source[i + 1])) ? Direction.Ltr : Direction.Neutral;
                line.Add(c, direction, attached: false);
                line.Add(source[++i], direction, attached: true);
                continue;
            }

            if (line.Count > 0 && IsCombining(c))
            {
                line.Add(c, Direction.Neutral, attached: true);
                continue;
            }

            line.Add(c, Classify(c), attached: false);
        }
    }

    /// <summary>Whether the character before <paramref name="index"/> (diacritics skipped) connects forward.</summary>
    private static bool JoinsBefore(ReadOnlySpan<char> source, int index)
    {
        for (int i = index - 1; i >= 0; i--)
        {
            var joining = ArabicLetters.JoiningOf(source[i]);
            if (joining != Joining.Transparent)
            {
                return joining is Joining.Dual or Joining.Causing;
            }
        }

        return false;
    }

    private static int NextNonTransparent(ReadOnlySpan<char> source, int index)
    {
        for (int i = index + 1; i < source.Length; i++)
        {
            if (ArabicLetters.JoiningOf(source[i]) != Joining.Transparent)
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsCombining(char c) =>
        char.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private static Direction Classify(char c)
    {
        if (c is (>= '0' and <= '9') or (>= '\u0660' and <= '\u0669') or (>= '\u06F0' and <= '\u06F9'))
        {
            return Direction.Number;
        }

        if (c is ',' or '.' or ':' or '/' or '+' or '-' or '\u00A0' or '\u060C' or '\u066B' or '\u066C')
        {
            return Direction.Separator;
        }

        if (c is '#' or '$' or '%' or '\u00B0' or '\u00B1' or '\u2030' or '\u066A'
            || char.GetUnicodeCategory(c) == UnicodeCategory.CurrencySymbol)
        {
            return Direction.Affix;
        }

        if (c is (>= '\u0590' and <= '\u08FF') or (>= '\uFB1D' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFC'))
        {
            return Direction.Rtl;
        }

        return char.IsLetter(c) ? Direction.Ltr : Direction.Neutral;
    }

    // ----- directions -----

    /// <summary>
    /// Leaves every character that starts a cluster either right-to-left or left-to-right (Ltr or Number);
    /// attached characters go with the character they are attached to.
    /// </summary>
    private static void ResolveDirections(LineBuffer line, bool hinduDigits)
    {
        var kinds = line.Kinds;
        int count = line.Count;

        // A lone separator between two digits is part of the number ("1,500", "12:30").
        for (int i = 0; i < count; i++)
        {
            if (!line.Attached[i] && kinds[i] == Direction.Separator)
            {
                int before = line.PreviousBase(i);
                int after = line.NextBase(i);
                bool inNumber = before >= 0 && after >= 0 && kinds[before] == Direction.Number && kinds[after] == Direction.Number;
                kinds[i] = inNumber ? Direction.Number : Direction.Neutral;
            }
        }

        // Signs next to a number are part of it ("50%", "$5").
        for (int i = 0; i < count;)
        {
            if (line.Attached[i] || kinds[i] != Direction.Affix)
            {
                i++;
                continue;
            }

            int end = line.RunEnd(i, Direction.Affix);
            int before = line.PreviousBase(i);
            bool number = (before >= 0 && kinds[before] == Direction.Number) || (end < count && kinds[end] == Direction.Number);
            line.SetRun(i, end, number ? Direction.Number : Direction.Neutral);
            i = end;
        }

        // A number after Latin belongs to the Latin run; the others are Arabic numbers.
        var lastStrong = Direction.Rtl;
        for (int i = 0; i < count; i++)
        {
            if (line.Attached[i])
            {
                continue;
            }

            if (kinds[i] is Direction.Rtl or Direction.Ltr)
            {
                lastStrong = kinds[i];
            }
            else if (kinds[i] == Direction.Number)
            {
                if (lastStrong == Direction.Ltr)
                {
                    kinds[i] = Direction.Ltr;
                }
                else if (hinduDigits && line.Chars[i] is >= '0' and <= '9')
                {
                    line.Chars[i] = (char)('\u0660' + (line.Chars[i] - '0'));
                }
            }
        }

        // Spaces and punctuation between two Latin runs are Latin; any other is right-to-left, the line's own
        // direction (numbers count as right-to-left here, so the gap between two of them reads right to left).
        for (int i = 0; i < count;)
        {
            if (line.Attached[i] || kinds[i] != Direction.Neutral)
            {
                i++;
                continue;
            }

            int end = line.RunEnd(i, Direction.Neutral);
            int before = line.PreviousBase(i);
            bool latin = before >= 0 && kinds[before] == Direction.Ltr && end < count && kinds[end] == Direction.Ltr;
            line.SetRun(i, end, latin ? Direction.Ltr : Direction.Rtl);
            i = end;
        }
    }

    // ----- display order -----

    /// <summary>
    /// Writes the line from its last cluster to its first, except that each left-to-right run is written in
    /// its own order, and each cluster (a character with its marks, a surrogate pair) stays as it is.
    /// </summary>
    private static int Reorder(LineBuffer line, Span<char> destination)
    {
        int written = 0;
        int end = line.Count;
        while (end > 0)
        {
            int start = line.ClusterStart(end - 1);
            if (line.Kinds[start] == Direction.Rtl)
            {
                destination[written++] = Mirror(line.Chars[start]);
                for (int i = start + 1; i < end; i++)
                {
                    destination[written++] = line.Chars[i];
                }

                end = start;
                continue;
            }

            int runStart = start;
            while (runStart > 0)
            {
                int previous = line.ClusterStart(runStart - 1);
                if (line.Kinds[previous] == Direction.Rtl)
                {
                    break;
                }

                runStart = previous;
            }

            line.Chars.AsSpan(runStart, end - runStart).CopyTo(destination[written..]);
            written += end - runStart;
            end = runStart;
        }

        return written;
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '\u00AB' => '\u00BB',
        '\u00BB' => '\u00AB',
        '\u2039' => '\u203A',
        '\u203A' => '\u2039',
        _ => c,
    };

    private enum Direction : byte
    {
        Neutral,
        Rtl,
        Ltr,
        Number,
        Separator,
        Affix,
    }

    /// <summary>One line in reading order after joining: its characters, their directions, and which of them
    /// hang on the character before (marks, low surrogates).</summary>
    private sealed class LineBuffer
    {
        public LineBuffer(int capacity)
        {
            Chars = ArrayPool<char>.Shared.Rent(capacity);
            Kinds = ArrayPool<Direction>.Shared.Rent(capacity);
            Attached = ArrayPool<bool>.Shared.Rent(capacity);
        }

        public char[] Chars { get; }

        public Direction[] Kinds { get; }

        public bool[] Attached { get; }

        public int Count { get; set; }

        public void Add(char c, Direction direction, bool attached)
        {
            Chars[Count] = c;
            Kinds[Count] = direction;
            Attached[Count] = attached;
            Count++;
        }

        public int ClusterStart(int index)
        {
            while (index > 0 && Attached[index])
            {
                index--;
            }

            return index;
        }

        public int PreviousBase(int index) => index == 0 ? -1 : ClusterStart(index - 1);

        public int NextBase(int index)
        {
            for (int i = index + 1; i < Count; i++)
            {
                if (!Attached[i])
                {
                    return i;
                }
            }

            return -1;
        }

        /// <summary>The end of the run of clusters of <paramref name="direction"/> starting at <paramref name="start"/>.</summary>
        public int RunEnd(int start, Direction direction)
        {
            int end = start;
            while (end < Count && (Attached[end] || Kinds[end] == direction))
            {
                end++;
            }

            return end;
        }

        public void SetRun(int start, int end, Direction direction)
        {
            for (int i = start; i < end; i++)
            {
                if (!Attached[i])
                {
                    Kinds[i] = direction;
                }
            }
        }

        public void Return()
        {
            ArrayPool<char>.Shared.Return(Chars);
            ArrayPool<Direction>.Shared.Return(Kinds);
            ArrayPool<bool>.Shared.Return(Attached);
        }
    }
}
