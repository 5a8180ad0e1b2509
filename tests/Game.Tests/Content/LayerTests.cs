using System.Reflection;
using Conquest.Content;

namespace Conquest.Game.Tests.Content;

public sealed class LayerTests
{
    // Two kinds of object sharing a layer number would share its collision rules: a kill zone on the coin
    // sender's layer sweeps nothing, and the soldier's sight mark would pay for upgrades.
    [Fact]
    public void Every_layer_has_a_number_of_its_own()
    {
        var layers = typeof(Layers).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(int))
            .Select(f => (f.Name, Number: (int)f.GetRawConstantValue()!))
            .ToList();

        var shared = layers.GroupBy(l => l.Number).Where(g => g.Count() > 1).Select(g => string.Join(" and ", g.Select(l => l.Name)));
        Assert.Empty(shared);
        Assert.All(layers, l => Assert.InRange(l.Number, 0, 31));
    }
}
