using System.Collections;
using System.Numerics;

namespace NearMiss.Game.Content;

/// <summary>
/// One kind of a content family (a player's car, a traffic car, a road-side block, a prop …): its name, unique in
/// its family, and its size in metres. What the size measures is said by each family's kind.
/// </summary>
public abstract class ContentKind
{
    protected ContentKind(string name, Vector3 size)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a kind needs a name", nameof(name));
        this.name = name;
        this.size = size;
    }

    public string name { get; }
    public Vector3 size { get; }

    public override string ToString() => name;
}

/// <summary>
/// The kinds of one content family, in order: the one list that the scene's templates, the tests and every other
/// "each kind" loop walk, so a new kind is one entry here and nothing else to keep in step.
/// </summary>
public sealed class KindRegistry<T> : IReadOnlyList<T> where T : ContentKind
{
    private readonly T[] _kinds;

    public KindRegistry(params T[] kinds)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var kind in kinds)
        {
            ArgumentNullException.ThrowIfNull(kind, nameof(kinds));
            if (!names.Add(kind.name)) throw new ArgumentException($"two {typeof(T).Name}s are named \"{kind.name}\"", nameof(kinds));
        }
        _kinds = kinds;
    }

    public int Count => _kinds.Length;
    public T this[int index] => _kinds[index];

    /// <summary>The kind named <paramref name="name"/>; a name that is no kind of this family throws.</summary>
    public T this[string name] => TryGet(name, out var kind)
        ? kind
        : throw new KeyNotFoundException($"no {typeof(T).Name} is named \"{name}\"");

    public bool TryGet(string name, out T kind)
    {
        foreach (var k in _kinds)
        {
            if (k.name != name) continue;
            kind = k;
            return true;
        }
        kind = null!;
        return false;
    }

    /// <summary>The kind's place in the family, or −1 for a kind of no place here.</summary>
    public int IndexOf(T kind) => Array.IndexOf(_kinds, kind);

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)_kinds).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _kinds.GetEnumerator();
}
