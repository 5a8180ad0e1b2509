using Conquest.Engine;

namespace Conquest.Game;

/// <summary>Showing and enabling the buttons a screen may or may not have been given; a missing one is left out.</summary>
internal static class OptionalButtons
{
    public static void Show(this Button? button, bool shown) => button?.GameObject.SetActive(shown);

    public static void SetInteractable(this Button? button, bool interactable)
    {
        if (button is not null)
        {
            button.Interactable = interactable;
        }
    }
}
