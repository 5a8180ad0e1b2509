using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineColor = Conquest.Engine.Color;
using Image = Conquest.Engine.Image;

namespace Conquest.Desktop;

/// <summary>
/// Draws the interface: world-space canvases over the scene (farthest first), then the screen-space canvases
/// by sorting order, then the joystick while it is held. The engine walks the canvases and gives each graphic
/// its rectangle; this class only turns that into raylib calls, flipping y (the engine counts from the bottom,
/// the window from the top). A few sprite names are shapes: "disc" a circle (its radial fill a sector of it),
/// "ring" a circle's outline, "arrow" a triangle pointing along the element's turned up axis, "star" a
/// five-pointed star; any other sprite is a rounded card. A button that does not take clicks now is drawn
/// dimmed, its label with it. It also installs the text measurer that matches its fonts, so the engine wraps
/// lines and finds links exactly where the glyphs are drawn. Create it after the window is open and dispose it
/// before the window closes: it owns the fonts' textures. Drawing allocates nothing.
/// </summary>
internal sealed class UiRenderer : IDisposable, IGraphicVisitor
{
    /// <summary>The size the fonts are rasterised at; the reference layout's text sizes sit around it.</summary>
    private const int FontPixels = 64;

    /// <summary>Corner radius of an image that shows a sprite, in canvas units.</summary>
    private const float SpriteCornerRadius = 12f;

    private static readonly EngineColor SwitchOn = new(0.2f, 0.7f, 0.35f);
    private static readonly EngineColor SwitchOff = new(0.62f, 0.64f, 0.7f);

    /// <summary>A star's corners on the unit circle (y up), from its top point round: points and the hollows between them.</summary>
    private static readonly Vector2[] StarCorners = [.. Enumerable.Range(0, 10).Select(i =>
    {
        // A regular star's hollows lie at this fraction of its points' radius.
        float radius = i % 2 == 0 ? 1f : 0.382f;
        float angle = i * MathF.PI / 5f;
        return new Vector2(MathF.Sin(angle) * radius, MathF.Cos(angle) * radius);
    })];

    /// <summary>How a button that does not take clicks is tinted (colour and alpha factors), as toolkits draw one.</summary>
    private const float DisabledShade = 0.7f;
    private const float DisabledAlpha = 0.5f;

    private readonly UiFont _regular;
    private readonly UiFont _bold;
    private readonly GlyphTextMeasurer _measurer;
    private readonly Vector2[] _fan = new Vector2[8];
    private int _screenHeight;

    public UiRenderer()
    {
        _regular = UiFont.Load(FontPixels);
        _bold = UiFont.Load(FontPixels, bold: true);
        _measurer = new GlyphTextMeasurer(_regular.Advances, _bold.Advances, InterfaceFont.LineSpacing);
    }

    /// <summary>True when the system font is missing and raylib's built-in font draws the text.</summary>
    public bool UsesFallbackFont => _regular.IsFallback;

    /// <summary>Makes the world measure texts with this renderer's fonts. <see cref="Draw"/> does it too.</summary>
    public void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!ReferenceEquals(world.EventSystem.TextMeasurer, _measurer))
        {
            world.EventSystem.TextMeasurer = _measurer;
        }
    }

    /// <summary>Draws after the 3D pass, between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world)
    {
        Install(world);
        _screenHeight = world.Screen.Height;
        world.EventSystem.VisitGraphics(this);

        var joysticks = world.EventSystem.Joysticks;
        for (int i = 0; i < joysticks.Count; i++)
        {
            DrawJoystick(joysticks[i]);
        }
    }

    public void VisitGraphic(Graphic graphic, ScreenRect rect, float scale, float groupAlpha)
    {
        bool dimmed = IsOnInertButton(graphic);
        switch (graphic)
        {
            case Image image:
                DrawImage(image, rect, scale, dimmed ? groupAlpha * DisabledAlpha : groupAlpha, dimmed);
                break;
            case Text text:
                DrawText(text, rect, scale, dimmed ? groupAlpha * DisabledAlpha : groupAlpha);
                break;
        }
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    private static Color ToRaylib(EngineColor color, float alpha) => new(
        (byte)MathF.Round(Math.Clamp(color.R, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(color.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(color.B, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f));

    private Rectangle ToWindow(ScreenRect rect) => new(rect.X, _screenHeight - rect.Top, rect.Width, rect.Height);

    private Vector2 ToWindow(Vector2 point) => new(point.X, _screenHeight - point.Y);

    /// <summary>A graphic of a button, or the label or face on one (and a face's label), while the button ignores clicks.</summary>
    private static bool IsOnInertButton(Graphic graphic)
    {
        var parent = graphic.Transform.Parent;
        var button = graphic.GetComponent<Button>() ?? parent?.GetComponent<Button>() ?? parent?.Parent?.GetComponent<Button>();
        return button is not null && !button.IsInteractableInHierarchy;
    }

    private void DrawImage(Image image, ScreenRect rect, float scale, float groupAlpha, bool dimmed)
    {
        float alpha = image.Color.A * groupAlpha;
        if (alpha <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var tint = dimmed ? new EngineColor(image.Color.R * DisabledShade, image.Color.G * DisabledShade, image.Color.B * DisabledShade, image.Color.A) : image.Color;
        var color = ToRaylib(tint, alpha);
        float fill = image.Type == ImageType.Filled ? image.FillAmount : 1f;
        if (fill <= 0f)
        {
            return;
        }

        switch (image.Sprite)
        {
            case "disc":
                DrawDisc(rect, fill < 1f && image.FillMethod == FillMethod.Radial360 ? fill : 1f, image.FillFromEnd, color);
                return;
            case "coin":
                // A coin: a disc in its colour inside a darker rim of the same colour.
                float coin = MathF.Min(rect.Width, rect.Height) / 2f;
                var rim = new EngineColor(tint.R * 0.72f, tint.G * 0.72f, tint.B * 0.72f, tint.A);
                Raylib.DrawCircleV(ToWindow(rect.Center), coin, ToRaylib(rim, alpha));
                Raylib.DrawCircleV(ToWindow(rect.Center), coin * 0.78f, color);
                return;
            case "ring":
                float outer = MathF.Min(rect.Width, rect.Height) / 2f;
                Raylib.DrawRing(ToWindow(rect.Center), outer * 0.86f, outer, 0f, 360f, 48, color);
                return;
            case "arrow":
                DrawArrow(image, rect, color);
                return;
            case "star":
                DrawStar(rect, color);
                return;
            case "switch-on" or "switch-off":
                // A switch's track: a pill, green when on and grey when off, under the image's own tint.
                var track = image.Sprite == "switch-on" ? SwitchOn : SwitchOff;
                var tinted = new EngineColor(track.R * tint.R, track.G * tint.G, track.B * tint.B, track.A * tint.A);
                Raylib.DrawRectangleRounded(ToWindow(rect), 1f, 12, ToRaylib(tinted, alpha));
                return;
        }

        if (fill < 1f && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(rect, fill, image.FillFromEnd, color);
            return;
        }

        var shown = rect;
        if (fill < 1f)
        {
            shown = image.FillMethod == FillMethod.Vertical
                ? new ScreenRect(rect.X, image.FillFromEnd ? rect.Top - (rect.Height * fill) : rect.Y, rect.Width, rect.Height * fill)
                : new ScreenRect(image.FillFromEnd ? rect.Right - (rect.Width * fill) : rect.X, rect.Y, rect.Width * fill, rect.Height);
        }

        if (image.Sprite is null)
        {
            Raylib.DrawRectangleRec(ToWindow(shown), color);
            return;
        }

        // A sprite shows as a rounded card; a part-filled one is the whole card cut to its filled part.
        float roundness = Math.Clamp(2f * SpriteCornerRadius * scale / MathF.Min(rect.Width, rect.Height), 0f, 1f);
        bool cut = fill < 1f;
        if (cut)
        {
            var window = ToWindow(shown);
            Raylib.BeginScissorMode((int)MathF.Floor(window.X), (int)MathF.Floor(window.Y), (int)MathF.Ceiling(window.Width), (int)MathF.Ceiling(window.Height));
        }

        Raylib.DrawRectangleRounded(ToWindow(rect), roundness, 6, color);
        if (cut)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// A pie of the rectangle: from twelve o'clock, clockwise (anticlockwise from the end), a fan from the centre
    /// through the boundary where the fill starts and ends and every corner in between.
    /// </summary>
    private void DrawRadial(ScreenRect rect, float fill, bool fromEnd, Color color)
    {
        var centre = rect.Center;
        float halfWidth = rect.Width / 2f;
        float halfHeight = rect.Height / 2f;
        float corner = MathF.Atan2(halfWidth, halfHeight);
        float end = fill * MathF.Tau;
        int count = 0;
        _fan[count++] = Boundary(0f);
        ReadOnlySpan<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        foreach (float angle in corners)
        {
            if (angle < end)
            {
                _fan[count++] = Boundary(angle);
            }
        }

        _fan[count++] = Boundary(end);
        for (int i = 0; i + 1 < count; i++)
        {
            DrawTriangle(ToWindow(centre), ToWindow(_fan[i]), ToWindow(_fan[i + 1]), color);
        }

        // Clock angle: 0 up, growing clockwise; mirrored left-right when filling from the end.
        Vector2 Boundary(float angle)
        {
            var direction = new Vector2(MathF.Sin(angle) * (fromEnd ? -1f : 1f), MathF.Cos(angle));
            float tx = MathF.Abs(direction.X) < 1e-6f ? float.MaxValue : halfWidth / MathF.Abs(direction.X);
            float ty = MathF.Abs(direction.Y) < 1e-6f ? float.MaxValue : halfHeight / MathF.Abs(direction.Y);
            return centre + (direction * MathF.Min(tx, ty));
        }
    }

    /// <summary>A disc inscribed in the rectangle, or the part of it a radial fill shows: from twelve o'clock, clockwise (anticlockwise from the end).</summary>
    private void DrawDisc(ScreenRect rect, float fill, bool fromEnd, Color color)
    {
        float radius = MathF.Min(rect.Width, rect.Height) / 2f;
        var centre = ToWindow(rect.Center);
        if (fill >= 1f)
        {
            Raylib.DrawCircleV(centre, radius, color);
            return;
        }

        // raylib's angles run clockwise on the window from three o'clock.
        float sweep = fill * 360f;
        float start = fromEnd ? -90f - sweep : -90f;
        Raylib.DrawCircleSector(centre, radius, start, start + sweep, Math.Max(4, (int)(48 * fill)), color);
    }

    /// <summary>A triangle filling the rectangle, its tip along the element's up axis as turned on the screen.</summary>
    private void DrawArrow(Image image, ScreenRect rect, Color color)
    {
        var up3 = Vector3.Transform(Vector3.UnitY, image.Transform.Rotation);
        var up = new Vector2(up3.X, up3.Y);
        up = up.LengthSquared() > 1e-8f ? Vector2.Normalize(up) : Vector2.UnitY;
        var side = new Vector2(up.Y, -up.X);
        var centre = rect.Center;
        float half = MathF.Min(rect.Width, rect.Height) / 2f;
        var tip = centre + (up * half);
        var left = centre - (up * half * 0.7f) - (side * half * 0.8f);
        var right = centre - (up * half * 0.7f) + (side * half * 0.8f);
        DrawTriangle(ToWindow(tip), ToWindow(left), ToWindow(right), color);
    }

    /// <summary>A five-pointed star inscribed in the rectangle, one point up: a fan from its centre round its ten corners.</summary>
    private void DrawStar(ScreenRect rect, Color color)
    {
        var centre = rect.Center;
        float radius = MathF.Min(rect.Width, rect.Height) / 2f;
        for (int i = 0; i < StarCorners.Length; i++)
        {
            var next = StarCorners[(i + 1) % StarCorners.Length];
            DrawTriangle(ToWindow(centre), ToWindow(centre + (StarCorners[i] * radius)), ToWindow(centre + (next * radius)), color);
        }
    }

    /// <summary>raylib culls triangles that are not counter-clockwise on the window, so put any triangle that way round.</summary>
    private static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, color);
    }

    private void DrawText(Text text, ScreenRect rect, float scale, float groupAlpha)
    {
        float alpha = text.Color.A * groupAlpha;
        if (alpha <= 0f || scale <= 0f || text.Value.Length == 0)
        {
            return;
        }

        var layout = text.GetLayout(rect.Width / scale, rect.Height / scale);
        var font = text.Bold ? _bold : _regular;
        float size = layout.FontSize * scale;
        float lineHeight = layout.LineHeight * scale;
        bool clip = layout.Overflows(rect, scale);
        if (clip)
        {
            var window = ToWindow(rect);
            Raylib.BeginScissorMode((int)MathF.Floor(window.X), (int)MathF.Floor(window.Y), (int)MathF.Ceiling(window.Width), (int)MathF.Ceiling(window.Height));
        }

        string characters = layout.Text;
        for (int line = 0; line < layout.LineCount; line++)
        {
            var origin = layout.LineOrigin(line, rect, scale);
            float top = _screenHeight - origin.Y + ((lineHeight - size) / 2f);
            var info = layout.GetLine(line);
            for (int r = info.FirstRun; r < info.FirstRun + info.RunCount; r++)
            {
                var run = layout.GetRun(r);
                var color = run.Color is { } own ? ToRaylib(own, own.A * alpha) : ToRaylib(text.Color, alpha);
                float x = origin.X + (run.X * scale);
                int end = run.Start + run.Length;
                for (int i = run.Start; i < end; i++)
                {
                    int codepoint = characters[i];
                    if (char.IsHighSurrogate(characters[i]) && i + 1 < end && char.IsLowSurrogate(characters[i + 1]))
                    {
                        codepoint = char.ConvertToUtf32(characters[i], characters[i + 1]);
                        i++;
                    }

                    if (codepoint is not (' ' or '\t'))
                    {
                        font.DrawCodepoint(codepoint, new Vector2(x, top), size, color);
                    }

                    x += font.Advance(codepoint, size);
                }
            }
        }

        if (clip)
        {
            Raylib.EndScissorMode();
        }
    }

    private void DrawJoystick(Joystick joystick)
    {
        if (!joystick.IsHeld)
        {
            return;
        }

        float radius = joystick.RadiusPixels;
        var centre = ToWindow(joystick.Origin);
        Raylib.DrawCircleV(centre, radius, new Color(255, 255, 255, 40));
        Raylib.DrawRing(centre, radius - MathF.Max(2f, radius * 0.04f), radius, 0f, 360f, 48, new Color(255, 255, 255, 110));
        Raylib.DrawCircleV(ToWindow(joystick.KnobPosition), radius * 0.4f, new Color(255, 255, 255, 150));
    }
}
