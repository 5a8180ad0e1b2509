using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A gun card of the weapons panel. The panel holds one child per gun in slot order and the card sits inside
/// that child, so the child's sibling index is the gun's slot index: selecting the card selects that slot, and
/// the card of the selected index frames itself and answers with its gun's data.
/// </summary>
public sealed class GunCanvasControl : Component
{
    /// <summary>The stage key of a card's stage switcher is this and the gun's name.</summary>
    public const string StageKeyPrefix = "GunCard_";

    /// <summary>The card's gun: the same asset as its slot under the gun holder.</summary>
    public GunData? gunData;

    /// <summary>The character's data, whose level frees guns.</summary>
    public PlayerData? playerData;

    /// <summary>The selection frame, shown only on the selected card.</summary>
    public Image? _frame;

    public Button? _button;

    /// <summary>The gun's slot index: the place of the card's parent among its siblings.</summary>
    public int Index => (Transform.Parent ?? throw new InvalidOperationException($"The gun card '{Name}' has no slot parent.")).GetSiblingIndex();

    public GunData Gun => gunData ?? throw new InvalidOperationException($"The gun card '{Name}' has no gun data.");

    public PlayerData Player => playerData ?? throw new InvalidOperationException($"The gun card '{Name}' has no player data.");

    public void SelectWeapon() => EventManager.OnSelectWeapon.Invoke(Index);

    /// <summary>A slot was selected: the selected card answers with its gun and carries the frame.</summary>
    public void ListenToSelectedEvent(int index)
    {
        if (_frame is null)
        {
            return;
        }

        bool selected = index == Index;
        if (selected)
        {
            EventManager.OnSelectedWeapon.Invoke(Gun);
        }

        _frame.Enabled = selected;
    }

    protected override void Start()
    {
        Gun.onGunUpgrade.Invoke(Gun);
        EventManager.OnSelectWeapon.AddListener(ListenToSelectedEvent); // kept for the whole scene; the bus is cleared at its end
        if (_button is not null && GunsController.SelectedGun == Index)
        {
            _button.OnClick.Invoke();
        }
    }
}
