/*
 * Closes the generic CoinPoolManager over this type and adds no members, so all behaviour is
 * inherited.
 */
namespace Conquest.Game;

public sealed class MoneyPoolManager : CoinPoolManager<MoneyPoolManager>;
