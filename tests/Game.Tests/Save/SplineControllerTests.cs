/*
 * Checks that the path shared through SplineController follows the life of the object that carries
 * it.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Save;

public class SplineControllerTests
{
    [Fact]
    public void The_shared_path_is_published_at_creation_and_is_none_once_its_object_is_gone()
    {
        using var game = new GameFixture();
        var go = game.World.CreateObject("path");
        // Kept inactive while it is assembled, so that the path is ready before the controller
        // wakes and publishes it.
        go.SetActive(false);
        var path = go.AddComponent<SplinePath>();
        path.SetPoints([Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 20)]);
        go.AddComponent<SplineController>();
        Assert.Null(SplineController.GetSpline());

        go.SetActive(true);
        Assert.Same(path, SplineController.GetSpline());

        game.World.Destroy(go);
        // The frame lets the destruction take effect.
        game.Run(0.02f);
        Assert.Null(SplineController.GetSpline());
    }
}
