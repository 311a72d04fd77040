using Jitter2.Dynamics;

namespace Railshot.Platform.Physics;

/// <summary>Compares contact keys field by field, so a lookup never boxes the key.</summary>
internal sealed class ArbiterKeyComparer : IEqualityComparer<ArbiterKey>
{
    public static readonly ArbiterKeyComparer Instance = new();

    public bool Equals(ArbiterKey x, ArbiterKey y) => x.Key1 == y.Key1 && x.Key2 == y.Key2;

    public int GetHashCode(ArbiterKey key) => HashCode.Combine(key.Key1, key.Key2);
}
