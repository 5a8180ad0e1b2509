using Conquest.Engine;

namespace Conquest.Engine.Tests.UI;

public class GlyphAdvancesTests
{
    // Loaded at 10 pixels: 'a' 5 wide, '?' 6, 'é' 7; the host adds a tenth of the size after each character.
    [Theory]
    [InlineData("a", 20f, 12f)]
    [InlineData("é", 20f, 16f)]
    [InlineData("z", 20f, 14f)]        // not loaded: drawn as '?', so its room
    [InlineData("\u0416", 10f, 7f)]    // nor is a letter beyond ASCII
    [InlineData("aé?", 10f, 21f)]
    [InlineData("", 10f, 0f)]
    public void A_text_is_as_wide_as_its_characters_scaled_and_one_not_loaded_takes_the_stand_ins_room(string text, float size, float width)
    {
        var advances = new GlyphAdvances([new('a', 5f), new('?', 6f), new('é', 7f)], pixelHeight: 10f, spacing: 0.1f);

        Assert.Equal(width, advances.Measure(text, size), 3);
    }
}
