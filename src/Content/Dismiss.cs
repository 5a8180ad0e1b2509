using Conquest.Engine;

namespace Conquest.Content;

/// <summary>Hides an object when a button bound to it is pressed (a tip's OK).</summary>
public sealed class Dismiss : Component
{
    public GameObject? Target { get; set; }

    public void Hide() => Target?.SetActive(false);
}
