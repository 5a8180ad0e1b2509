using System.Numerics;
using Conquest.Engine;

namespace Conquest.Platform;

/// <summary>
/// The review stand-in's card: a modal backdrop and a small card over every canvas, kept across scene loads,
/// shown for a given time of real time; its update counts the time down on the unscaled clock.
/// </summary>
internal sealed class LocalReviewCard : Component
{
    public const int Order = 1100;

    private GameObject? _canvas;
    private float _left;
    private TaskCompletionSource? _shown;

    public bool IsShown => _shown is not null;

    public static LocalReviewCard Create(World world)
    {
        var driver = world.CreateObject("LocalReview");
        world.KeepAcrossLoads(driver);
        var card = driver.AddComponent<LocalReviewCard>();
        card.Build(world);
        return card;
    }

    public Task Show(float seconds)
    {
        _left = seconds;
        _shown ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _canvas!.SetActive(true);
        return _shown.Task;
    }

    protected override void Update()
    {
        if (_shown is not { } shown)
        {
            return;
        }

        _left -= Time.UnscaledDeltaTime;
        if (_left > 0f)
        {
            return;
        }

        _shown = null;
        _canvas!.SetActive(false);
        shown.SetResult();
    }

    private void Build(World world)
    {
        _canvas = StandInUi.Canvas(world, "Review (stand-in)", Order);
        StandInUi.ModalBackdrop(_canvas);
        var card = UiElements.Panel(_canvas, "Card", StandInUi.Middle, Vector2.Zero, new Vector2(760f, 360f), StandInUi.Card).GameObject;
        StandInUi.Label(card, "Title", new Vector2(0f, 60f), new Vector2(700f, 110f), "Thanks for your rating", 60f, StandInUi.Ink).Bold = true;
        StandInUi.Label(card, "Note", new Vector2(0f, -70f), new Vector2(700f, 80f), "Store review (stand-in)", 40f, StandInUi.Quiet);
    }
}
