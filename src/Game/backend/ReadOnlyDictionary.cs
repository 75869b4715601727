using System.Collections;

namespace Qorvanguard.Game.Backend;

/// <summary>A live read-only view of a record's own map: reads go to the map, every change is refused.</summary>
public sealed class ReadOnlyDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>, ICollection
    where TKey : notnull
{
    readonly IDictionary<TKey, TValue> source;
    object? syncRoot;

    public ReadOnlyDictionary(IDictionary<TKey, TValue> dictionaryToWrap)
    {
        ArgumentNullException.ThrowIfNull(dictionaryToWrap);
        source = dictionaryToWrap;
    }

    public static void ThrowNotSupportedException() => throw new NotSupportedException("This Dictionary is read-only");

    public TValue this[TKey key]
    {
        get => source[key];
        set => ThrowNotSupportedException();
    }

    public ICollection<TKey> Keys => source.Keys;
    public ICollection<TValue> Values => source.Values;
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => source.Keys;
    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => source.Values;
    public int Count => source.Count;
    public bool IsReadOnly => true;
    public bool IsSynchronized => false;

    public object SyncRoot
    {
        get
        {
            if (syncRoot == null)
            {
                if (source is ICollection c) syncRoot = c.SyncRoot;
                else Interlocked.CompareExchange(ref syncRoot, new object(), null);
            }
            return syncRoot;
        }
    }

    public bool ContainsKey(TKey key) => source.ContainsKey(key);
    public bool TryGetValue(TKey key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out TValue value) => source.TryGetValue(key, out value);
    public bool Contains(KeyValuePair<TKey, TValue> item) => source.Contains(item);
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => source.CopyTo(array, arrayIndex);
    public void CopyTo(Array array, int index) => ((ICollection)source.ToList()).CopyTo(array, index);
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => source.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => source.GetEnumerator();

    public void Add(TKey key, TValue value) => ThrowNotSupportedException();
    public bool Remove(TKey key) { ThrowNotSupportedException(); return false; }
    public void Add(KeyValuePair<TKey, TValue> item) => ThrowNotSupportedException();
    public void Clear() => ThrowNotSupportedException();
    public bool Remove(KeyValuePair<TKey, TValue> item) { ThrowNotSupportedException(); return false; }
}
