namespace Sinkhole.Platform.Physics;

/// <summary>
/// Which of the 32 layers collide with which: one bit mask per layer, kept symmetric.
/// Every pair collides until told otherwise.
/// </summary>
internal sealed class LayerMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] _collides = new uint[LayerCount];

    public LayerMatrix() => Array.Fill(_collides, uint.MaxValue);

    public static bool IsValid(int layer) => (uint)layer < LayerCount;

    public bool Collides(int a, int b) => (_collides[a] & (1u << b)) != 0;

    public void SetIgnore(int a, int b, bool ignore)
    {
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
    }
}
