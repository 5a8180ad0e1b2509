using Conquest.Engine;

namespace Conquest.Game;

/// <summary>Added to the soldier at run time: opens the contact tip at its first solid contact with an enemy, then goes.</summary>
public sealed class TutorialCollisionControl : Component
{
    public TutorialCollision? _tutorialCollision;

    public void SetTutorialCollision(TutorialCollision tip) => _tutorialCollision = tip;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_tutorialCollision is not { } tip || !tip.IsAlive() || collision.GameObject.GetComponent<EnemyBase>() is null)
        {
            return;
        }

        _tutorialCollision = null;
        tip.OpenPanel();
        Destroy(this);
    }
}
