using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// The world's spare particle arrays, by size (powers of two). An effect takes one when it throws a burst and
/// gives it back when its last particle dies, so a crowd of effects playing and resting in turn (every enemy
/// hit in a long fight) reuses the arrays of the effects at rest instead of growing each effect's own. Each
/// effect made adds one array of its burst's size, and takes one away once destroyed, so that every effect can
/// throw a burst at once (a nuke's kills) without an array being made mid-fight.
/// </summary>
internal sealed class ParticleStore
{
    private const int SmallestShift = 3;

    // One stack of free arrays per size 8, 16, 32, ...
    private readonly List<Stack<Particle[]>> _free = [];

    /// <summary>An array of at least <paramref name="length"/> particles (its contents are stale).</summary>
    public Particle[] Take(int length)
    {
        int shift = ShiftFor(length);
        int index = shift - SmallestShift;
        if (index < _free.Count && _free[index].TryPop(out var array))
        {
            return array;
        }

        return new Particle[1 << shift];
    }

    /// <summary>Adds a spare array for a burst of <paramref name="length"/> particles, of the size an effect would take.</summary>
    public void Reserve(int length) => Give(new Particle[1 << ShiftFor(length)]);

    /// <summary>Drops a spare array of the size <see cref="Reserve"/> added for <paramref name="length"/>, when one is spare.</summary>
    public void Unreserve(int length)
    {
        int index = ShiftFor(length) - SmallestShift;
        if (index < _free.Count)
        {
            _free[index].TryPop(out _);
        }
    }

    /// <summary>Keeps <paramref name="array"/> for the next effect that needs one of its size.</summary>
    public void Give(Particle[] array)
    {
        if (array.Length == 0 || !BitOperations.IsPow2(array.Length) || array.Length < 1 << SmallestShift)
        {
            return;
        }

        int index = BitOperations.Log2((uint)array.Length) - SmallestShift;
        while (_free.Count <= index)
        {
            _free.Add(new Stack<Particle[]>());
        }

        _free[index].Push(array);
    }

    private static int ShiftFor(int length) => Math.Max(SmallestShift, BitOperations.Log2(BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, length))));
}
