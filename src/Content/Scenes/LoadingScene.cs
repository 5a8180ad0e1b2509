using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The first scene (build index 0): the "LOADING" label with the bar under it that fills while the game scene
/// loads, and the consent manager with the game's own privacy screen, which stay for the whole run.
/// </summary>
internal static class LoadingScene
{
    public static void Build(Scene scene, GameAssets assets)
    {
        var canvas = SceneKit.ScreenCanvas(scene, "Loading Canvas");
        var middle = new Vector2(0.5f, 0.5f);
        SceneKit.Localize(SceneKit.Label(canvas, "Loading", middle, new Vector2(0f, 60f), new Vector2(900f, 140f), string.Empty, 84f, Palette.Ink), "LOADING");
        var back = SceneKit.Panel(canvas, "Bar Back", middle, new Vector2(0f, -70f), new Vector2(640f, 44f), Palette.BarBack);
        var fill = SceneKit.Panel(back.GameObject, "Bar", middle, Vector2.Zero, new Vector2(628f, 32f), Palette.Bar);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var loader = scene.CreateObject("Loader").AddComponent<SceneLoaderFirstScene>();
        loader._loader = fill;
        loader._scene = GameContent.GameScene;
        loader.GameObject.AddComponent<Game.SDKS.FacebookInitControl>();

        PrivacyScreen.Build(scene, assets.Platform);
    }
}
