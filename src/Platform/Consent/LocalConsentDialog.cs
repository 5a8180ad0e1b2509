using System.Numerics;
using Conquest.Engine;

namespace Conquest.Platform;

/// <summary>
/// The local consent form: a modal "Your privacy" dialog above every canvas, kept across scene loads, with
/// "Accept" and "Decline". Opened again once a choice is made, it shows that choice: a line saying it, and a
/// frame round the button that made it. Its texts are the string table <see cref="Table"/>'s in the system
/// language, as a consent service's own form speaks the phone's language whatever the game's; a language the
/// table lacks takes the English texts.
/// </summary>
internal sealed class LocalConsentDialog : Component
{
    public const int Order = 1100;
    public const string Table = "Consent form";

    private static readonly Vector2 AcceptAt = new(0f, -170f);
    private static readonly Vector2 AcceptSize = new(560f, 130f);
    private static readonly Vector2 DeclineAt = new(0f, -320f);
    private static readonly Vector2 DeclineSize = new(560f, 110f);
    private static readonly Vector2 FrameMargin = new(28f, 28f);

    private LocalConsent? _consent;
    private GameObject? _canvas;
    private Text? _choice;
    private RectTransform? _frame;

    /// <summary>
    /// The alive test comes first, so ActiveSelf is not read from a destroyed canvas.
    /// </summary>
    public bool IsShown => _canvas.IsAlive() && _canvas.ActiveSelf;

    public static LocalConsentDialog Create(World world, LocalConsent consent)
    {
        var canvas = StandInUi.Canvas(world, "Consent form (stand-in)", Order);
        var dialog = canvas.AddComponent<LocalConsentDialog>();
        dialog._consent = consent;
        dialog._canvas = canvas;
        StandInUi.ModalBackdrop(canvas);
        var card = UiElements.Panel(canvas, "Card", StandInUi.Middle, Vector2.Zero, new Vector2(920f, 860f), StandInUi.Card).GameObject;
        StandInUi.Label(card, "Title", new Vector2(0f, 320f), new Vector2(820f, 120f), dialog.Say("TITLE"), 76f, StandInUi.Ink).Bold = true;
        StandInUi.Label(card, "Text", new Vector2(0f, 90f), new Vector2(820f, 300f), dialog.Say("TEXT"), 40f, StandInUi.Ink);
        dialog._choice = StandInUi.Label(card, "Choice", new Vector2(0f, -50f), new Vector2(820f, 60f), string.Empty, 38f, StandInUi.Ink);
        dialog._choice.Bold = true;
        // Before the buttons, so it is drawn behind the one it frames.
        var frame = UiElements.Panel(card, "Chosen", StandInUi.Middle, Vector2.Zero, Vector2.Zero, StandInUi.Ink);
        frame.RaycastTarget = false;
        dialog._frame = frame.GetComponent<RectTransform>();
        StandInUi.Button(card, "Accept", AcceptAt, AcceptSize, dialog.Say("ACCEPT"), StandInUi.Go).OnClick.AddListener(dialog.Accept);
        StandInUi.Button(card, "Decline", DeclineAt, DeclineSize, dialog.Say("DECLINE"), StandInUi.Quiet).OnClick.AddListener(dialog.Decline);
        return dialog;
    }

    /// <summary>What the form says of the choice it was opened on, or none while no choice is made.</summary>
    public string? ShownChoice => _choice is { } choice && choice.GameObject.ActiveSelf ? choice.Value : null;

    /// <summary>The button framed as the current choice ("Accept" or "Decline"), or none.</summary>
    public string? FramedButton => _frame is { } frame && frame.GameObject.ActiveSelf ? (frame.AnchoredPosition == AcceptAt ? "Accept" : "Decline") : null;

    public void Show()
    {
        var state = _consent!.State;
        bool chosen = state is LocalConsentState.Accepted or LocalConsentState.Declined;
        bool accepted = state == LocalConsentState.Accepted;
        _choice!.GameObject.SetActive(chosen);
        _choice.Value = Say(accepted ? "CHOICE_ALLOWED" : "CHOICE_DECLINED");
        _frame!.GameObject.SetActive(chosen);
        _frame.AnchoredPosition = accepted ? AcceptAt : DeclineAt;
        _frame.SizeDelta = (accepted ? AcceptSize : DeclineSize) + FrameMargin;
        _canvas!.SetActive(true);
    }

    private string Say(string key) => World.Localization.GetSystemLanguageString(Table, key) ?? string.Empty;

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
