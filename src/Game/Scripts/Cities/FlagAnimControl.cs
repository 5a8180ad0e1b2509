using Conquest.Engine;

namespace Conquest.Game;

/// <summary>Marks a flag's animated part; it has no behaviour of its own.</summary>
public sealed class FlagAnimControl : Component;
