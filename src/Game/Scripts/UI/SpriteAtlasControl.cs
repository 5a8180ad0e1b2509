using Conquest.Engine;

namespace Conquest.Game;

/// <summary>Shows on its object's image the sprite of a sprite atlas picked by name, once, at creation.</summary>
public sealed class SpriteAtlasControl : Component
{
    public SpriteAtlas? _spriteAtlas;
    public string _spriteName = string.Empty;

    protected override void Awake()
    {
        if (GetComponent<Image>() is { } image)
        {
            image.Sprite = _spriteAtlas?.GetSprite(_spriteName);
        }
    }
}
