using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A component without behaviour that marks an object carrying an id.</summary>
public sealed class IdSetter : Component;
