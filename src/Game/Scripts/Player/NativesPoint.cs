using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The natives' slots around the soldier, moving with it: its children, in order; a slot is free when it holds
/// nothing. A prison's freed natives take the free slots of their indices; at a mine's call the natives of the
/// last list's slots walk into it.
/// </summary>
public sealed class NativesPoint : Component
{
    /// <summary>The length of the last list received; 0 once the natives left for a mine.</summary>
    public int _nativesCount;

    private Listeners? _sinceStart;

    /// <summary>
    /// Copies entry i of <paramref name="natives"/> into slot i where that slot is free; a held slot keeps its
    /// native. A list longer than the slots fills them all and leaves the rest in <paramref name="prison"/>,
    /// with a warning naming it.
    /// </summary>
    public void SetNatives(List<Prefab> natives, GameObject prison)
    {
        ArgumentNullException.ThrowIfNull(natives);
        int slots = Transform.ChildCount;
        if (natives.Count > slots)
        {
            Log.Warning($"The prison '{prison?.Name}' frees {natives.Count} natives, but '{Name}' has {slots} slots: the last {natives.Count - slots} stay behind.");
        }

        _nativesCount = Math.Min(natives.Count, slots);
        for (int i = 0; i < _nativesCount; i++)
        {
            var slot = Transform.GetChild(i);
            if (slot.ChildCount == 0)
            {
                Instantiate(natives[i], slot);
            }
        }
    }

    /// <summary>The natives of the last list's slots walk to <paramref name="mine"/>; the others stay.</summary>
    public void SendNativesToMine(GameObject mine)
    {
        for (int i = 0; i < _nativesCount; i++)
        {
            var slot = Transform.GetChild(i);
            if (slot.ChildCount > 0 && slot.GetChild(0).GetComponent<NativeController>() is { } native)
            {
                native.GoMine(mine);
            }
        }

        _nativesCount = 0;
    }

    protected override void Start() => (_sinceStart = new()
    {
        { EventManager.OnCollectNative, SetNatives },
        { EventManager.OnGoGoldMine, SendNativesToMine },
    }).AddAll();

    protected override void OnDisable() => _sinceStart?.RemoveAll();
}
