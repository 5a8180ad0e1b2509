using Conquest.Engine;

namespace TamveroStudio.TamveroLibs.GDPR;

/// <summary>On the privacy screen's description: a click on one of its links opens that link's address; a click elsewhere on it nothing.</summary>
public sealed class CustomGdprTermsAndPrivacyTMP : Component, IPointerClickHandler
{
    private Text? _tmp;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_tmp?.FindLinkAt(eventData.Position) is { } link)
        {
            World.Platform.Links.OpenURL(link);
        }
    }

    protected override void Awake() => _tmp = GetComponent<Text>();
}
