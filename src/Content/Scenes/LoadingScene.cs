using System.Numerics;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>The first scene (build index 0): a short loading screen that moves on to the game scene.</summary>
internal static class LoadingScene
{
    public static void Build(Scene scene)
    {
        var loader = scene.CreateObject("Loader").AddComponent<LoadSceneAfterDelay>();
        loader.BuildIndex = GameContent.GameScene;
        loader.Seconds = 0.5f;
        loader.GameObject.AddComponent<Game.SDKS.FacebookInitControl>();

        var canvas = SceneKit.ScreenCanvas(scene, "Loading Canvas");
        SceneKit.Localize(SceneKit.Label(canvas, "Loading", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 140f), string.Empty, 84f, Palette.Ink), "LOADING");
    }
}
