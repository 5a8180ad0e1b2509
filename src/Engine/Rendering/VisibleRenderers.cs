namespace Conquest.Engine;

/// <summary>
/// The renderers one camera draws, walked in the order of <see cref="CameraSystem.ActiveRenderers"/>: those the
/// last step's visibility pass found in its view (see <see cref="CameraSystem"/>). Walking allocates nothing.
/// </summary>
public readonly struct VisibleRenderers
{
    private readonly CameraSystem _system;
    private readonly Camera _camera;

    internal VisibleRenderers(CameraSystem system, Camera camera)
    {
        _system = system;
        _camera = camera;
    }

    public Enumerator GetEnumerator() => new(_system, _camera);

    public struct Enumerator
    {
        private readonly CameraSystem _system;
        private readonly Camera _camera;
        private int _slot;

        internal Enumerator(CameraSystem system, Camera camera)
        {
            _system = system;
            _camera = camera;
            _slot = -1;
        }

        public readonly Renderer Current => _system.RendererAt(_slot);

        public bool MoveNext()
        {
            while (++_slot < _system.RendererCount)
            {
                if (_system.IsSeenBy(_slot, _camera))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
