using System.Numerics;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>
/// Lays a card's rows out from its top down, one under the other, skipping the rows that are hidden, and fits
/// the card's height to them, so that a hidden row (a revive that is not offered, a button that hid itself)
/// leaves no gap. It lays the card out when the card is shown and whenever one of its rows is shown or hidden.
/// </summary>
public sealed class CardStack : Component
{
    private readonly List<RectTransform> _rows = [];

    /// <summary>Room above the first row and below the last.</summary>
    public float Padding { get; set; }

    /// <summary>Room between two rows.</summary>
    public float Gap { get; set; }

    /// <summary>Adds a row under the last one; its own height and its place across the card stay as they are.</summary>
    public void Add(RectTransform row)
    {
        ArgumentNullException.ThrowIfNull(row);
        row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 1f);
        row.Pivot = new Vector2(0.5f, 1f);
        row.GameObject.AddComponent<CardRow>().Stack = this;
        _rows.Add(row);
        Layout();
    }

    public void Layout()
    {
        var card = GetComponent<RectTransform>();
        if (card is null)
        {
            return;
        }

        float y = Padding;
        int shown = 0;
        foreach (var row in _rows)
        {
            if (!row.GameObject.ActiveSelf)
            {
                continue;
            }

            y += shown++ > 0 ? Gap : 0f;
            row.AnchoredPosition = new Vector2(row.AnchoredPosition.X, -y);
            y += row.SizeDelta.Y;
        }

        card.SizeDelta = new Vector2(card.SizeDelta.X, y + Padding);
    }

    protected override void OnEnable() => Layout();
}
