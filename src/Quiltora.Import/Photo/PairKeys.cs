namespace Quiltora.Import.Photo;

/// <summary>
/// Hashes a pair of region numbers packed into a long. The default hash of a long folds its
/// halves together, and neighbouring regions have near numbers, so nearly every pair landed in
/// a handful of buckets: seconds for a noisy photo.
/// </summary>
internal sealed class PairKeys : IEqualityComparer<long>
{
    public static readonly PairKeys Instance = new();

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
}
