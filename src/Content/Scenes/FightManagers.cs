using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The managers a fight reports to, under one parent: the rank counter with the player's levels, the gold and
/// money pickup pools and the flag effect pool. The game scene and the test rigs build them here alike.
/// </summary>
public static class FightManagers
{
    /// <param name="lying">
    /// The most pickups of each currency that may lie in the world at once: so many are copied into the pools
    /// now, with the few a pool keeps spare, so that no drop copies one mid-fight. None for a rig that counts the
    /// pools' own copies.
    /// </param>
    public static RankManager Build(GameObject parent, PlayerData player, Prefab gold, Prefab money, (int Gold, int Money) lying = default)
    {
        ArgumentNullException.ThrowIfNull(parent);

        // Inactive while it takes its data, so a live world wakes it complete.
        var rankObject = parent.AddChild("RankManager");
        rankObject.SetActive(false);
        var rank = rankObject.AddComponent<RankManager>();
        rank._playerData = player;
        rankObject.SetActive(true);

        MakeAhead(parent.AddChild("GoldPool").AddComponent<GoldPoolManager>(), gold, lying.Gold, EventManager.OnCollectGold);
        MakeAhead(parent.AddChild("MoneyPool").AddComponent<MoneyPoolManager>(), money, lying.Money, EventManager.OnCollectMoney);

        var flagEffects = parent.AddChild("FlagParticlePool").AddComponent<FlagParticlePoolManager>();
        var fireworks = flagEffects.GameObject.AddChild("Fireworks");
        var burst = fireworks.AddComponent<ParticleEffect>();
        burst.Color = Palette.Gold;
        burst.PlayOnEnable = true;
        fireworks.SetActive(false);
        flagEffects.templateObject = fireworks;
        flagEffects._flagDown = Sound(flagEffects.GameObject, "flag down");
        flagEffects._fireWorks = Sound(flagEffects.GameObject, "fireworks explosion");
        flagEffects._attackSound = Sound(flagEffects.GameObject, "attack shot");
        return rank;
    }

    /// <summary>The pool's copies, and room for them among the listeners of the collectors' call, which each hears while it lies.</summary>
    private static void MakeAhead<T>(CoinPoolManager<T> pool, Prefab template, int lying, GameEvent<GameObject> collectorsCall)
        where T : CoinPoolManager<T>
    {
        pool.template = template;
        int copies = lying > 0 ? lying + CoinPoolManager<T>.Spare : 0;
        for (int i = 0; i < copies; i++)
        {
            pool.World.Instantiate(template, pool.Transform);
        }

        collectorsCall.EnsureCapacity(collectorsCall.ListenerCount + copies);
    }

    private static AudioSource Sound(GameObject on, string clip)
    {
        var source = on.AddComponent<AudioSource>();
        source.Clip = new AudioClip(clip, 0.3f);
        return source;
    }
}
