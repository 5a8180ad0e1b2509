using Conquest.Engine;

namespace Conquest.Content;

/// <summary>
/// Everything the game ships as content: the scenes by build index and the resources by name. A host calls
/// <see cref="Install"/> on a new world, then loads build index 0.
/// </summary>
public static class GameContent
{
    public const int LoadingScene = 0;
    public const int GameScene = 1;

    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(LoadingScene, "Loading", static scene => scene.CreateObject("Loading"));
        world.Scenes.Register(GameScene, "Game", static scene => scene.CreateObject("Game"));
    }
}
