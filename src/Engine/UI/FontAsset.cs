namespace Conquest.Engine;

/// <summary>A font by name; the host maps names to the fonts it loaded.</summary>
public sealed record FontAsset(string Name);
