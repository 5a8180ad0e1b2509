namespace Conquest.Platform;

/// <summary>The body of a web reply as its reader takes it.</summary>
internal static class ReplyBody
{
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The body without a UTF-8 byte-order mark before it: some servers and editors put one before a text file,
    /// and it is no part of the text (a JSON reader would refuse it).
    /// </summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(ReadOnlyMemory<byte> body) =>
        body.Span.StartsWith(ByteOrderMark) ? body[ByteOrderMark.Length..] : body;
}
