/*
 * Pools gold pickups through the inherited take and put, adding no behaviour.
 */
namespace Conquest.Game;

public sealed class GoldPoolManager : CoinPoolManager<GoldPoolManager>;
