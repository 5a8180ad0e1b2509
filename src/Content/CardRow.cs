using Conquest.Engine;

namespace Conquest.Content;

/// <summary>A row of a <see cref="CardStack"/>: showing or hiding it lays the card out again.</summary>
public sealed class CardRow : Component
{
    public CardStack? Stack { get; set; }

    protected override void OnEnable() => Relayout();

    protected override void OnDisable() => Relayout();

    // A stack destroyed before its row has nothing left to lay out.
    private void Relayout()
    {
        if (Stack.IsAlive())
        {
            Stack.Layout();
        }
    }
}
