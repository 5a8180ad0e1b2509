/*
 * Builds the consent form once in Create, on a canvas that starts hidden, and reuses it for each
 * Show. Either button ends in Choose, which hides the canvas and hands true or false to the
 * LocalConsent given at creation.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Platform;

/// <summary>The local consent form: a modal "Your privacy" dialog above every canvas, kept across scene loads, with "Accept" and "Decline".</summary>
internal sealed class LocalConsentDialog : Component
{
    public const int Order = 1100;

    private LocalConsent? _consent;
    private GameObject? _canvas;

    /// <summary>
    /// The alive test comes first, so ActiveSelf is not read from a destroyed canvas.
    /// </summary>
    public bool IsShown => _canvas.IsAlive() && _canvas.ActiveSelf;

    public static LocalConsentDialog Create(World world, LocalConsent consent)
    {
        var canvas = StandInUi.Canvas(world, "Consent form (stand-in)", Order);
        var dialog = canvas.AddComponent<LocalConsentDialog>();
        // Show and Choose use both fields without a null check, so a dialog must come from Create.
        dialog._consent = consent;
        dialog._canvas = canvas;
        StandInUi.ModalBackdrop(canvas);
        var card = StandInUi.Panel(canvas, "Card", StandInUi.Middle, Vector2.Zero, new Vector2(920f, 860f), StandInUi.Card).GameObject;
        StandInUi.Label(card, "Title", new Vector2(0f, 320f), new Vector2(820f, 120f), "Your privacy", 76f, StandInUi.Ink).Bold = true;
        StandInUi.Label(
            card,
            "Text",
            new Vector2(0f, 90f),
            new Vector2(820f, 300f),
            "This game shows ads. Accept to allow them, or Decline to play without ads. The ads here are local stand-ins: nothing is sent anywhere.",
            40f,
            StandInUi.Ink);
        // Offsets run from the card's middle: with centred pivots Accept spans -105 to -235 and
        // Decline -265 to -375, above the card's edge at -430.
        StandInUi.Button(card, "Accept", new Vector2(0f, -170f), new Vector2(560f, 130f), "Accept", StandInUi.Go).OnClick.AddListener(dialog.Accept);
        StandInUi.Button(card, "Decline", new Vector2(0f, -320f), new Vector2(560f, 110f), "Decline", StandInUi.Quiet).OnClick.AddListener(dialog.Decline);
        return dialog;
    }

    public void Show() => _canvas!.SetActive(true);

    private void Accept() => Choose(true);

    private void Decline() => Choose(false);

    private void Choose(bool accepted)
    {
        // Hiding first means code reacting to the choice sees IsShown false, and a Show it makes
        // is not undone here.
        _canvas!.SetActive(false);
        _consent!.Choose(accepted);
    }
}
