using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The managers a fight reports to, under one parent: the rank counter with the player's levels, the gold and
/// money pickup pools and the flag effect pool. The game scene and the test rigs build them here alike.
/// </summary>
public static class FightManagers
{
    public static RankManager Build(GameObject parent, PlayerData player, Prefab gold, Prefab money)
    {
        ArgumentNullException.ThrowIfNull(parent);

        // Inactive while it takes its data, so a live world wakes it complete.
        var rankObject = parent.AddChild("RankManager");
        rankObject.SetActive(false);
        var rank = rankObject.AddComponent<RankManager>();
        rank._playerData = player;
        rankObject.SetActive(true);

        parent.AddChild("GoldPool").AddComponent<GoldPoolManager>().template = gold;
        parent.AddChild("MoneyPool").AddComponent<MoneyPoolManager>().template = money;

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

    private static AudioSource Sound(GameObject on, string clip)
    {
        var source = on.AddComponent<AudioSource>();
        source.Clip = new AudioClip(clip, 0.3f);
        return source;
    }
}
