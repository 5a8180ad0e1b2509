using System.Globalization;

namespace Conquest.Engine;

/// <summary>What the ad service tells about a shown ad: its unit, format, the network that served it, placement and revenue.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue)
{
    /// <summary>The ad service's own description of the ad.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{AdFormat}_{NetworkName}_{AdUnitIdentifier}_{Revenue}");
}
