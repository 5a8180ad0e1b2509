using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Picks the mine's look: of the holder's first three children, the last that is active moves up two levels
/// (to the parent of the holder's parent); the holder goes with the looks not chosen.
/// </summary>
public sealed class DisabledMineControl : Component
{
    public const int Looks = 3;

    protected override void Awake()
    {
        if (Transform.ChildCount < Looks)
        {
            throw new InvalidOperationException($"The mine looks '{Name}' hold {Transform.ChildCount} looks; {Looks} are needed.");
        }

        Transform? chosen = null;
        for (int i = 0; i < Looks; i++)
        {
            if (Transform.GetChild(i).GameObject.ActiveSelf)
            {
                chosen = Transform.GetChild(i);
            }
        }

        chosen?.SetParent(Transform.Parent?.Parent);
        Destroy(GameObject);
    }
}
