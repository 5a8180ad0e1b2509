using Conquest.Engine;

namespace Conquest.Content;

/// <summary>Loads a scene once its object has been running for <see cref="Seconds"/> of scaled time.</summary>
public sealed class LoadSceneAfterDelay : Component
{
    private float _elapsed;
    private bool _asked;

    public int BuildIndex { get; set; }

    public float Seconds { get; set; } = 0.5f;

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (!_asked && _elapsed >= Seconds)
        {
            _asked = true;
            World.Scenes.LoadScene(BuildIndex);
        }
    }
}
