namespace Conquest.Engine;

/// <summary>The links of a run without a browser: every address asked is recorded, in order, and nothing opens.</summary>
public sealed class RecordedLinks : ILinkOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public void OpenURL(string address) => _opened.Add(address ?? throw new ArgumentNullException(nameof(address)));
}
