using Conquest.Engine;
using TamveroStudio.TamveroLibs.GDPR;

namespace TamveroStudio.TamveroGDPR.Test;

/// <summary>A sample of how a game hands its ad start-up to the consent library; its start-up does nothing. Not placed in any scene.</summary>
public sealed class MyAdManagerTemp : Component
{
    public void InitAdManager()
    {
    }

    protected override void Start() => TamveroGdprManager.Instance.Init(InitAdManager);
}
