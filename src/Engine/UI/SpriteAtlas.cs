namespace Conquest.Engine;

/// <summary>A named set of sprites; an image shows a sprite by its name.</summary>
public sealed class SpriteAtlas
{
    private readonly HashSet<string> _sprites;

    public SpriteAtlas(string name, IEnumerable<string> sprites)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(sprites);
        Name = name;
        _sprites = new HashSet<string>(sprites, StringComparer.Ordinal);
    }

    public string Name { get; }

    public int Count => _sprites.Count;

    /// <summary>The sprite of that name, or none when the atlas has no such sprite.</summary>
    public string? GetSprite(string name) => name is not null && _sprites.Contains(name) ? name : null;
}
