namespace Conquest.Content;

/// <summary>Content that cannot be used: the message names the file, the row and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException()
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
