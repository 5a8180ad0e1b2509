/*
 * Assembles a city's gold mine under the city object and returns its GoldMine component, disabled.
 * Build places the root and its door trigger, has Hut, Cave and Tower each fill one child of the
 * looks object, and activates the child whose index was asked for. It then adds the counter card
 * and hands its label and canvas to the component. Positions are relative to the parent except the
 * card's, which is given in world space.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// A city's gold mine: its door (a trigger only the player's side walks into), its counter card over it, hidden
/// until it mines, and its three looks, of which the city shows one. Switched off until its flag opens it.
/// </summary>
public static class Mines
{
    public const int Looks = DisabledMineControl.Looks;

    private static readonly Color Wood = new(0.45f, 0.32f, 0.2f);
    private static readonly Color DarkWood = new(0.3f, 0.22f, 0.15f);
    private static readonly Color Stone = new(0.5f, 0.48f, 0.45f);
    private static readonly Color Shaft = new(0.08f, 0.07f, 0.07f);

    public static GoldMine Build(GameObject city, Vector3 at, int look)
    {
        ArgumentNullException.ThrowIfNull(city);
        var root = city.AddChild("Gold Mine");
        root.Transform.LocalPosition = at;
        root.Layer = Layers.MineDoor;
        var door = root.AddComponent<BoxCollider>();
        door.IsTrigger = true;
        door.Size = new Vector3(2.6f, 2f, 2.6f);
        door.Center = new Vector3(0f, 1f, 0f);

        var looks = root.AddChild("Model").AddChild("Looks");
        looks.AddComponent<DisabledMineControl>();
        // The order of these three calls sets the look numbers: 0 is the hut, 1 the cave and 2 the
        // tower.
        Hut(looks.AddChild("Hut"));
        Cave(looks.AddChild("Cave"));
        Tower(looks.AddChild("Tower"));
        for (int i = 0; i < Looks; i++)
        {
            // An index outside the range matches no child and leaves all the looks hidden.
            looks.Transform.GetChild(i).GameObject.SetActive(i == look);
        }

        // The label is placed in world space from the root's position, so the root must already
        // have its local position.
        var card = SceneKit.WorldLabel(root, "Counter", root.Transform.Position + new Vector3(0f, 4.2f, 0f), new Vector2(2.6f, 0.9f), 0.62f, Palette.Gold);
        card.Bold = true;
        // The label's parent holds both text and backing, so switching it on or off shows or hides
        // the whole card.
        var face = card.Transform.Parent!.GameObject;
        var back = face.AddChild("Back");
        back.AddComponent<RectTransform>().Stretch();
        back.AddComponent<Image>().Color = Palette.PanelDark;
        // Moved ahead of the label among the siblings, since the panel would otherwise draw over
        // the text.
        back.Transform.SetSiblingIndex(0);
        face.SetActive(false);

        var mine = root.AddComponent<GoldMine>();
        mine._canvas = face;
        mine._goldText = card;
        mine.Enabled = false;
        return mine;
    }

    private static void Hut(GameObject look)
    {
        SceneKit.Part(look, "Hut", PrimitiveType.Cube, new Vector3(0f, 0.9f, 0f), new Vector3(2.6f, 1.8f, 2f), new Color(0.42f, 0.36f, 0.3f));
        // The roof's underside is at 2.2 - 0.45 = 1.75, just below the hut's top at 1.8, so no gap
        // shows.
        SceneKit.Part(look, "Roof", PrimitiveType.Cone, new Vector3(0f, 2.2f, 0f), new Vector3(3f, 0.9f, 2.6f), DarkWood);
        // The hut's front face is at z 1 and this thin slab reaches 1.035, so it stands slightly
        // proud of the wall instead of being hidden in it.
        SceneKit.Part(look, "Shaft", PrimitiveType.Cube, new Vector3(0f, 0.6f, 1.01f), new Vector3(1f, 1.2f, 0.05f), Shaft);
        Heap(look);
    }

    private static void Cave(GameObject look)
    {
        // The centre at 0.6 with a half height of 1.2 sinks the lower part of the rock below the
        // ground.
        SceneKit.Part(look, "Rock", PrimitiveType.Sphere, new Vector3(0f, 0.6f, 0f), new Vector3(3.2f, 2.4f, 2.8f), Stone);
        SceneKit.Part(look, "Mouth", PrimitiveType.Sphere, new Vector3(0f, 0.5f, 1.2f), new Vector3(1.2f, 1.2f, 0.6f), Shaft);
        SceneKit.Part(look, "Beam", PrimitiveType.Cube, new Vector3(0f, 1.15f, 1.4f), new Vector3(1.5f, 0.15f, 0.15f), Wood);
        Heap(look);
    }

    private static void Tower(GameObject look)
    {
        SceneKit.Part(look, "Base", PrimitiveType.Cube, new Vector3(0f, 0.5f, 0f), new Vector3(2.4f, 1f, 2.4f), Stone);
        SceneKit.Part(look, "Frame L", PrimitiveType.Cube, new Vector3(-0.8f, 2f, 0f), new Vector3(0.15f, 2.2f, 0.15f), Wood);
        SceneKit.Part(look, "Frame R", PrimitiveType.Cube, new Vector3(0.8f, 2f, 0f), new Vector3(0.15f, 2.2f, 0.15f), Wood);
        var wheel = look.AddChild("Wheel");
        wheel.Transform.LocalPosition = new Vector3(0f, 2.9f, 0f);
        wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // The tilt sits on the outer object and the spinner on the inner one, so turning the rim
        // does not overwrite the tilt.
        var spin = wheel.AddChild("Spin");
        spin.AddComponent<Spinner>().DegreesPerSecond = 60f;
        SceneKit.Part(spin, "Rim", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1.3f, 0.12f, 1.3f), DarkWood);
        SceneKit.Part(look, "Shaft", PrimitiveType.Cube, new Vector3(0f, 0.5f, 1.21f), new Vector3(0.9f, 0.8f, 0.05f), Shaft);
        Heap(look);
    }

    /// <summary>The mine's gold, heaped by its door.</summary>
    private static void Heap(GameObject look)
    {
        // The same offsets serve every look, so the heap stays in one place whichever look is
        // shown.
        SceneKit.Part(look, "Gold", PrimitiveType.Sphere, new Vector3(1.4f, 0.3f, 1.1f), new Vector3(0.8f, 0.5f, 0.8f), Palette.Gold);
        SceneKit.Part(look, "Nugget", PrimitiveType.Sphere, new Vector3(1.8f, 0.15f, 0.7f), new Vector3(0.35f, 0.25f, 0.35f), Palette.Gold);
    }
}
