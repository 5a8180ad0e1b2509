namespace Conquest.Engine;

/// <summary>How a character connects to its neighbours in Arabic script.</summary>
internal enum Joining : byte
{
    /// <summary>Connects to neither side (hamza, a space, a Latin letter, a digit).</summary>
    None,

    /// <summary>Connects only to the letter before it (alef, dal, reh, waw, ...).</summary>
    Right,

    /// <summary>Connects to both sides (beh, seen, lam, meem, ...).</summary>
    Dual,

    /// <summary>Makes both neighbours connect to it without changing itself (tatweel, zero width joiner).</summary>
    Causing,

    /// <summary>Skipped when deciding joins (the vowel marks and other diacritics).</summary>
    Transparent,
}

/// <summary>The four presentation forms of one letter; 0 where the form does not exist.</summary>
internal readonly record struct LetterForms(char Isolated, char Final, char Initial, char Medial)
{
    /// <summary>
    /// The joining class as far as it can be drawn: a letter connects forward only when it has initial and
    /// medial forms, and backward only when it has a final form. Deriving it from the forms keeps the shaper
    /// from ever asking for a glyph it cannot give.
    /// </summary>
    public Joining Joining => Initial != 0 && Medial != 0 ? Joining.Dual : Final != 0 ? Joining.Right : Joining.None;

    public char Select(bool joinsBefore, bool joinsAfter) => (joinsBefore, joinsAfter) switch
    {
        (true, true) => Medial,
        (true, false) => Final,
        (false, true) => Initial,
        _ => Isolated,
    };
}

/// <summary>
/// Unicode facts about the letters of the Arabic block that the shaper needs: each letter's presentation forms
/// (U+FE70–FEFF for the Arabic alphabet, U+FB50–FDFF for the Persian, Urdu and other extra letters), the
/// lam-alef ligatures, and the transparent marks. Only forms the desktop font (DejaVu Sans) draws are listed; a
/// letter without forms there is written as its base character and breaks the joins around it, which is what
/// it looks like anyway.
/// </summary>
internal static class ArabicLetters
{
    public const char Lam = '\u0644';
    public const char Tatweel = '\u0640';
    public const char ZeroWidthNonJoiner = '\u200C';
    public const char ZeroWidthJoiner = '\u200D';

    private const int BlockStart = 0x0600;
    private const int BlockLength = 0x0100;

    private static readonly LetterForms[] Forms = BuildForms();

    /// <summary>The forms of a letter of U+0600–06FF, or all zero for a character without them.</summary>
    public static LetterForms FormsOf(char c) => c - BlockStart is >= 0 and < BlockLength ? Forms[c - BlockStart] : default;

    public static Joining JoiningOf(char c)
    {
        if (IsMark(c))
        {
            return Joining.Transparent;
        }

        if (c is Tatweel or ZeroWidthJoiner)
        {
            return Joining.Causing;
        }

        return FormsOf(c).Joining;
    }

    /// <summary>
    /// The Arabic combining marks: the vowel signs, tanween, shadda, sukun and the other marks of U+064B–065F, the
    /// superscript alef U+0670, and the Quranic marks of U+0610–061A and U+06D6–06ED.
    /// </summary>
    public static bool IsMark(char c) =>
        c is (>= '\u064B' and <= '\u065F') or '\u0670' or (>= '\u0610' and <= '\u061A')
            or (>= '\u06D6' and <= '\u06DC') or (>= '\u06DF' and <= '\u06E4') or '\u06E7' or '\u06E8'
            or (>= '\u06EA' and <= '\u06ED');

    /// <summary>A letter of the Arabic script (the main block, its supplements and extended blocks).</summary>
    public static bool IsLetter(char c) =>
        c is (>= '\u0600' and <= '\u06FF') or (>= '\u0750' and <= '\u077F') or (>= '\u08A0' and <= '\u08FF')
        && char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.OtherLetter;

    /// <summary>
    /// A code point of the presentation-form blocks, that is, text that was already shaped. The byte order mark
    /// U+FEFF sits in the same block but is no letter form, so a text that starts with one is still shaped.
    /// </summary>
    public static bool IsPresentationForm(char c) => c is (>= '\uFB50' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFC');

    /// <summary>
    /// The ligature lam forms with the alef that follows it, as (isolated, final), or none for a letter that
    /// makes no ligature with lam. The ligature never connects to the letter after it.
    /// </summary>
    public static (char Isolated, char Final)? LamAlef(char alef) => alef switch
    {
        '\u0622' => ('\uFEF5', '\uFEF6'), // alef with madda above
        '\u0623' => ('\uFEF7', '\uFEF8'), // alef with hamza above
        '\u0625' => ('\uFEF9', '\uFEFA'), // alef with hamza below
        '\u0627' => ('\uFEFB', '\uFEFC'), // alef
        _ => null,
    };

    private static LetterForms[] BuildForms()
    {
        var forms = new LetterForms[BlockLength];
        void Add(char letter, char isolated, char final = '\0', char initial = '\0', char medial = '\0') =>
            forms[letter - BlockStart] = new LetterForms(isolated, final, initial, medial);

        // The Arabic alphabet, in the order of U+FE80–FEF4.
        Add('\u0621', '\uFE80');                               // hamza
        Add('\u0622', '\uFE81', '\uFE82');                     // alef with madda above
        Add('\u0623', '\uFE83', '\uFE84');                     // alef with hamza above
        Add('\u0624', '\uFE85', '\uFE86');                     // waw with hamza above
        Add('\u0625', '\uFE87', '\uFE88');                     // alef with hamza below
        Add('\u0626', '\uFE89', '\uFE8A', '\uFE8B', '\uFE8C'); // yeh with hamza above
        Add('\u0627', '\uFE8D', '\uFE8E');                     // alef
        Add('\u0628', '\uFE8F', '\uFE90', '\uFE91', '\uFE92'); // beh
        Add('\u0629', '\uFE93', '\uFE94');                     // teh marbuta
        Add('\u062A', '\uFE95', '\uFE96', '\uFE97', '\uFE98'); // teh
        Add('\u062B', '\uFE99', '\uFE9A', '\uFE9B', '\uFE9C'); // theh
        Add('\u062C', '\uFE9D', '\uFE9E', '\uFE9F', '\uFEA0'); // jeem
        Add('\u062D', '\uFEA1', '\uFEA2', '\uFEA3', '\uFEA4'); // hah
        Add('\u062E', '\uFEA5', '\uFEA6', '\uFEA7', '\uFEA8'); // khah
        Add('\u062F', '\uFEA9', '\uFEAA');                     // dal
        Add('\u0630', '\uFEAB', '\uFEAC');                     // thal
        Add('\u0631', '\uFEAD', '\uFEAE');                     // reh
        Add('\u0632', '\uFEAF', '\uFEB0');                     // zain
        Add('\u0633', '\uFEB1', '\uFEB2', '\uFEB3', '\uFEB4'); // seen
        Add('\u0634', '\uFEB5', '\uFEB6', '\uFEB7', '\uFEB8'); // sheen
        Add('\u0635', '\uFEB9', '\uFEBA', '\uFEBB', '\uFEBC'); // sad
        Add('\u0636', '\uFEBD', '\uFEBE', '\uFEBF', '\uFEC0'); // dad
        Add('\u0637', '\uFEC1', '\uFEC2', '\uFEC3', '\uFEC4'); // tah
        Add('\u0638', '\uFEC5', '\uFEC6', '\uFEC7', '\uFEC8'); // zah
        Add('\u0639', '\uFEC9', '\uFECA', '\uFECB', '\uFECC'); // ain
        Add('\u063A', '\uFECD', '\uFECE', '\uFECF', '\uFED0'); // ghain
        Add('\u0641', '\uFED1', '\uFED2', '\uFED3', '\uFED4'); // feh
        Add('\u0642', '\uFED5', '\uFED6', '\uFED7', '\uFED8'); // qaf
        Add('\u0643', '\uFED9', '\uFEDA', '\uFEDB', '\uFEDC'); // kaf
        Add('\u0644', '\uFEDD', '\uFEDE', '\uFEDF', '\uFEE0'); // lam
        Add('\u0645', '\uFEE1', '\uFEE2', '\uFEE3', '\uFEE4'); // meem
        Add('\u0646', '\uFEE5', '\uFEE6', '\uFEE7', '\uFEE8'); // noon
        Add('\u0647', '\uFEE9', '\uFEEA', '\uFEEB', '\uFEEC'); // heh
        Add('\u0648', '\uFEED', '\uFEEE');                     // waw

        // Alef maksura ends words in Arabic, and the Arabic block gives it only these two forms; the initial and
        // medial forms of U+FBE8/FBE9 belong to Uighur and Kazakh. Treating it as right-joining keeps a word
        // that has it mid-word (a common slip for yeh) from drawing a form no Arabic reader expects.
        Add('\u0649', '\uFEEF', '\uFEF0');                     // alef maksura
        Add('\u064A', '\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4'); // yeh

        // Letters of Persian, Urdu, Sindhi, Kurdish and others, as far as the desktop font has their forms.
        Add('\u0679', '\uFB66', '\uFB67', '\uFB68', '\uFB69'); // tteh
        Add('\u067A', '\uFB5E', '\uFB5F', '\uFB60', '\uFB61'); // tteheh
        Add('\u067B', '\uFB52', '\uFB53', '\uFB54', '\uFB55'); // beeh
        Add('\u067E', '\uFB56', '\uFB57', '\uFB58', '\uFB59'); // peh
        Add('\u067F', '\uFB62', '\uFB63', '\uFB64', '\uFB65'); // teheh
        Add('\u0680', '\uFB5A', '\uFB5B', '\uFB5C', '\uFB5D'); // beheh
        Add('\u0683', '\uFB76', '\uFB77', '\uFB78', '\uFB79'); // nyeh
        Add('\u0684', '\uFB72', '\uFB73', '\uFB74', '\uFB75'); // dyeh
        Add('\u0686', '\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'); // tcheh
        Add('\u0687', '\uFB7E', '\uFB7F', '\uFB80', '\uFB81'); // tcheheh
        Add('\u0688', '\uFB88', '\uFB89');                     // ddal
        Add('\u068C', '\uFB84', '\uFB85');                     // dahal
        Add('\u068D', '\uFB82', '\uFB83');                     // ddahal
        Add('\u068E', '\uFB86', '\uFB87');                     // dul
        Add('\u0691', '\uFB8C', '\uFB8D');                     // rreh
        Add('\u0698', '\uFB8A', '\uFB8B');                     // jeh
        Add('\u06A4', '\uFB6A', '\uFB6B', '\uFB6C', '\uFB6D'); // veh
        Add('\u06A6', '\uFB6E', '\uFB6F', '\uFB70', '\uFB71'); // peheh
        Add('\u06A9', '\uFB8E', '\uFB8F', '\uFB90', '\uFB91'); // keheh
        Add('\u06AD', '\uFBD3', '\uFBD4', '\uFBD5', '\uFBD6'); // ng
        Add('\u06AF', '\uFB92', '\uFB93', '\uFB94', '\uFB95'); // gaf
        Add('\u06B1', '\uFB9A', '\uFB9B', '\uFB9C', '\uFB9D'); // ngoeh
        Add('\u06B3', '\uFB96', '\uFB97', '\uFB98', '\uFB99'); // gueh
        Add('\u06BA', '\uFB9E', '\uFB9F');                     // noon ghunna
        Add('\u06BB', '\uFBA0', '\uFBA1', '\uFBA2', '\uFBA3'); // rnoon
        Add('\u06BE', '\uFBAA', '\uFBAB', '\uFBAC', '\uFBAD'); // heh doachashmee
        Add('\u06C6', '\uFBD9', '\uFBDA');                     // oe
        Add('\u06C7', '\uFBD7', '\uFBD8');                     // u
        Add('\u06C8', '\uFBDB', '\uFBDC');                     // yu
        Add('\u06CB', '\uFBDE', '\uFBDF');                     // ve
        Add('\u06CC', '\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'); // farsi yeh
        Add('\u06D0', '\uFBE4', '\uFBE5', '\uFBE6', '\uFBE7'); // e
        return forms;
    }
}
