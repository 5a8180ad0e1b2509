using Conquest.Engine;
using Conquest.Game;
using Conquest.Game.SDKS;
using TamveroStudio.TamveroLibs.GDPR;
using TamveroStudio.TamveroLibs.Utilities;

namespace Conquest.Content;

/// <summary>
/// Everything the game ships as content: the data assets, the scenes by build index and the resources by name.
/// A host calls <see cref="Install"/> on a new world, then loads build index 0. Bad content data stops here,
/// with a <see cref="ContentException"/> naming the file, the row and the field. The developer's panel is in
/// the game scene only when asked for.
/// </summary>
public static class GameContent
{
    public const int LoadingScene = 0;
    public const int GameScene = 1;

    public static GameAssets Install(World world, string? dataDirectory = null, bool developerPanel = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        string data = dataDirectory ?? GameAssets.DefaultDirectory;
        var assets = GameAssets.Load(data);
        Guns.CheckKinds(assets);
        Localization.Install(world, data, assets.Locales);
        world.Audio.DefaultMixer = new AudioMixer("Mixer", SettingControl.SfxParameter);
        GameServices.Attach(world);
        AdjustManager.SetTokens(assets.Platform.AttributionTokens);
        ApplovinInit.SetSdkKey(assets.Platform.Ads.SdkKey);
        TamveroGdprManager.SetTestDeviceHashedId(assets.Platform.Ads.TestDeviceHashedId);
        world.Resources.Register(FontData.ResourceName, assets.Fonts);
        Cities.Register(world.Resources, assets);
        world.Scenes.Register(LoadingScene, "Loading", scene => Content.LoadingScene.Build(scene, assets));
        world.Scenes.Register(GameScene, "Game", scene => Content.GameScene.Build(scene, assets, developerPanel));
        ThreadDispatcher.Init();
        return assets;
    }
}
