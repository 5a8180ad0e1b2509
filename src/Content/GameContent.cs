using Conquest.Engine;

namespace Conquest.Content;

/// <summary>
/// Everything the game ships as content: the scenes by build index and the resources by name. A host calls
/// <see cref="Install"/> on a new world, then loads build index 0. Until the game's own scenes take their
/// places, index 0 is a short loading screen that moves on to index 1 after half a second, and index 1 is a
/// placeholder that shows each kind of thing the renderer draws.
/// </summary>
public static class GameContent
{
    public const int LoadingScene = 0;
    public const int GameScene = 1;

    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(LoadingScene, "Loading", PlaceholderScenes.BuildLoading);
        world.Scenes.Register(GameScene, "Game", PlaceholderScenes.BuildGame);
    }
}
