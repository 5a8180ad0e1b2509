using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A coin picture of a panel that flies to the gold counter whenever a panel pays gold.</summary>
public sealed class CoinUI : Component
{
    public Image? _image;
    public Vector2 pos;

    public void StartMove()
    {
        // Every panel's coins hear every payout; only those of the panel on show fly (a closed panel's coins
        // have nothing to show and cannot run their flight).
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (_image is not null)
        {
            _image.Enabled = true;
        }

        StartCoroutine(Fly());
    }

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        pos = GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void Start() => EventManager.OnEarnWinGold.AddListener(StartMove); // kept as long as the coin lives

    private IEnumerator<Wait> Fly()
    {
        yield return Wait.RealSeconds(World.Random.Range(0.4f, 0.7f));
        var target = CoinManager.instance?.goldImage;
        var rect = GetComponent<RectTransform>();
        if (target is null || rect is null)
        {
            Land(rect);
            yield break;
        }

        var from = rect.ScreenRect.Center;
        var to = target.ScreenRect.Center;
        float scale = _image?.Canvas?.ScaleFactor ?? 1f;
        var start = rect.AnchoredPosition;
        World.Tweens.To(
                t => rect.AnchoredPosition = start + ((to - from) * t / scale),
                0f,
                1f,
                World.Random.Range(0.3f, 0.6f),
                this)
            .SetEase(Ease.Linear)
            .SetIgnoreTimeScale()
            .OnComplete(() => Land(rect));
    }

    private void Land(RectTransform? rect)
    {
        if (_image is not null)
        {
            _image.Enabled = false;
        }

        if (rect is not null)
        {
            rect.AnchoredPosition = pos;
        }
    }
}
