/*
 * Checks where interface elements end up on screen and what they inherit from the objects above
 * them: rectangles from anchors, canvas scaling, group alpha and interactability, and the
 * projection of world-space canvases. Each test builds a small hierarchy, sets properties and
 * reads the computed results directly. No frame is stepped between a change and the assertion
 * after it, so the computed values must follow a change at once. Rectangles are given as left,
 * bottom, width and height in pixels, with y growing upwards.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.UI;

public class LayoutTests
{
    // The parent panel is 400 x 200 at the centre of a reference-sized screen: (340, 860) to (740, 1060).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 490f, 910f, 100f, 100f)]     // defaults: centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 50f, 30f, 350f, 880f, 50f, 30f)]                  // bottom-left corner, inset
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 50f, 30f, 680f, 1010f, 50f, 30f)]               // top-right corner, inset
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 350f, 880f, 380f, 160f)]            // stretched with a margin
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -5f, 0f, 40f, 340f, 1015f, 400f, 40f)]                // a strip along the top
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 50f, 540f, 910f, 100f, 50f)]          // pivot top-left on the centre
    [InlineData(0.25f, 0f, 0.75f, 0.5f, 0.5f, 0.5f, 30f, 0f, 0f, 0f, 470f, 860f, 200f, 100f)]       // anchors span a part, moved
    public void A_rect_transform_places_its_element_in_the_parent_by_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        using var world = Ui.NewWorld();
        var parent = world.AddCanvas().AddRect("parent", Vector2.Zero, new Vector2(400f, 200f));
        var child = parent.GameObject.AddChild("child").AddComponent<RectTransform>();
        // The size is the anchor span plus SizeDelta, and the pivot point is its share of the
        // anchor area plus AnchoredPosition. In the last row the anchors span x 440 to 640 and y
        // 860 to 960, giving 200 x 100. The pivot point is (540 + 30, 910), and half the size back
        // from it gives (470, 860).
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sizeX, sizeY);

        Assert.Equal(new ScreenRect(x, y, width, height), child.ScreenRect);
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 2400, 1f)]    // a taller phone: the width decides
    [InlineData(1440, 1920, 1f)]    // a wider window: the height decides
    [InlineData(720, 1920, 0.6667f)]
    public void A_screen_space_canvas_scales_the_reference_to_fit_any_screen_and_covers_it(int width, int height, float scale)
    {
        using var world = Ui.NewWorld(width, height);
        var canvas = world.AddCanvas();
        // The scale is the smaller of width / 1080 and height / 1920: for 720 x 1920 that is the
        // smaller of 0.6667 and 1. This element has the reference size, so it shows what part of
        // the screen is certain to be visible. On 1080 x 2400 it leaves 240 pixels free above and
        // below.
        var reference = canvas.AddRect("reference", Vector2.Zero, Canvas.ReferenceResolution);
        var corner = canvas.AddRect("corner", Vector2.Zero, new Vector2(100f, 100f), anchor: Vector2.One);
        // With the pivot at its own top-right corner, the element touches the canvas corner from
        // inside instead of reaching past it.
        corner.Pivot = Vector2.One;

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(new ScreenRect(0f, 0f, width, height), canvas.ScreenRect);

        // Everything authored inside the reference shows, and touches the screen's edges along one axis.
        var all = reference.ScreenRect;
        Assert.True(all.Left >= -0.01f && all.Bottom >= -0.01f && all.Right <= width + 0.01f && all.Top <= height + 0.01f);
        // At least one axis must be filled completely, which rules out a scale smaller than
        // necessary. The tolerance absorbs rounding from scales such as 2/3.
        Assert.True(MathF.Abs(all.Width - width) < 0.01f || MathF.Abs(all.Height - height) < 0.01f);

        // What is anchored to a corner follows the corner.
        var c = corner.ScreenRect;
        Assert.Equal(width, c.Right, 2);
        Assert.Equal(height, c.Top, 2);
        Assert.Equal(100f * scale, c.Width, 2);
    }

    [Fact]
    public void An_object_without_a_rect_transform_takes_its_parents_rectangle()
    {
        using var world = Ui.NewWorld();
        var panel = world.AddCanvas().AddRect("panel", new Vector2(100f, 0f), new Vector2(400f, 200f));
        // This object has no RectTransform, so it has to pass the panel's rectangle on, both to
        // the child below it and to the image added to it later.
        var group = panel.GameObject.AddChild("plain group");
        var child = group.AddChild("child").AddComponent<RectTransform>();
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.Pivot = Vector2.Zero;
        child.SizeDelta = new Vector2(10f, 10f);
        var image = group.AddComponent<Image>();

        Assert.Equal(panel.ScreenRect, image.ScreenRect);
        // The panel is centred at (640, 960) and measures 400 x 200, so its bottom-left corner,
        // where the child is anchored, is (440, 860).
        Assert.Equal(new ScreenRect(440f, 860f, 10f, 10f), child.ScreenRect);
    }

    [Fact]
    public void Nested_canvas_groups_multiply_their_alpha_and_all_must_allow_interaction()
    {
        using var world = Ui.NewWorld();
        var canvas = world.AddCanvas();
        var outer = canvas.AddRect("outer", Vector2.Zero, new Vector2(400f, 400f));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = outer.AddRect("inner", Vector2.Zero, new Vector2(200f, 200f));
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = inner.GameObject.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0.8f);
        var button = inner.GameObject.AddComponent<Button>();

        // 0.5 from the outer group, 0.5 from the inner group and 0.8 from the image's own colour
        // multiply to 0.2.
        Assert.Equal(0.2f, image.EffectiveAlpha, 5);
        Assert.True(button.IsInteractableInHierarchy);

        // One refusing ancestor is enough, although the inner group and the button itself still
        // allow interaction.
        outer.GameObject.GetComponent<CanvasGroup>()!.Interactable = false;
        Assert.False(button.IsInteractableInHierarchy);

        // A disabled group drops out of the product, which leaves 0.5 x 0.8 = 0.4.
        innerGroup.Enabled = false;
        Assert.Equal(0.4f, image.EffectiveAlpha, 5);
    }

    [Fact]
    public void A_world_space_canvas_shows_as_a_card_facing_the_main_camera_sized_by_its_distance()
    {
        using var world = Ui.NewWorld();
        var canvas = world.AddCanvas();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.GameObject.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 100f);
        // Each canvas unit becomes 0.01 world units, so the 200 x 100 canvas measures 2 x 1 in the
        // world.
        canvas.Transform.LocalScale = new Vector3(0.01f);
        canvas.Transform.Position = new Vector3(0f, 0f, 10f);
        var bar = canvas.AddFullImage("bar");
        Assert.False(canvas.IsShown); // no main camera yet

        var eye = world.CreateObject("eye");
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent<Camera>().FieldOfView = 60f;

        // 2 x 1 world units at distance 10 with a 60 degree view 1920 pixels high.
        float pixelsPerUnit = 1920f / (2f * 10f * MathF.Tan(MathF.PI / 6f));
        var rect = canvas.ScreenRect;
        Assert.True(canvas.IsShown);
        Assert.Equal(540f, rect.Center.X, 2);
        Assert.Equal(960f, rect.Center.Y, 2);
        Assert.Equal(2f * pixelsPerUnit, rect.Width, 2);
        Assert.Equal(pixelsPerUnit, rect.Height, 2);
        // A world unit holds 100 canvas units at this scale, so the pixels for one canvas unit are
        // a hundredth of those for a world unit.
        Assert.Equal(pixelsPerUnit / 100f, canvas.ScaleFactor, 4);
        Assert.Equal(rect, bar.ScreenRect);

        // Turned away, it still faces the camera the same way; behind the camera it is not shown.
        canvas.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.Equal(rect, canvas.ScreenRect);
        canvas.Transform.Position = new Vector3(0f, 0f, -10f);
        Assert.False(canvas.IsShown);
    }
}
