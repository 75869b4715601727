using System.Collections;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config.Extensions;

public static class IEnumeratorExtension
{
    /// <summary>
    /// A weighted choice: r is drawn from 1 to maxValue - 1 and the first element whose running weight sum exceeds
    /// r is taken (the last when none does). Draws from <paramref name="random"/>, else from the engine's source.
    /// Without weights, a uniform choice.
    /// </summary>
    public static T? Random<T>(this IList<T> source, Func<T, float>? weight, int maxValue, Random? random = null)
    {
        if (source.Count == 0) return default;
        if (weight is null) return source[Draw(random, 0, source.Count)];
        ArgumentOutOfRangeException.ThrowIfLessThan(maxValue, 1);
        return PickWeighted(source, weight, Draw(random, 1, maxValue));
    }

    static int Draw(Random? random, int min, int maxExclusive) =>
        maxExclusive <= min ? min : random?.Next(min, maxExclusive) ?? Rand.Range(min, maxExclusive);

    internal static T? PickWeighted<T>(IList<T> source, Func<T, float> weight, int r)
    {
        float sum = 0f;
        foreach (var item in source)
        {
            sum += weight(item);
            if (sum > r) return item;
        }
        return source.Count > 0 ? source[^1] : default;
    }

    /// <summary>Calls back for each element that is a T, with the sequence of all such elements.</summary>
    public static void ForEachItem<S, T>(this IEnumerable<S> items, Action<T, IEnumerable<T>> callBack)
    {
        var all = items.OfType<T>().ToList();
        foreach (var item in all) callBack(item, all);
    }

    public static void Resize<T>(this List<T> list, int size, T fill)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count > size) list.RemoveRange(size, list.Count - size);
        while (list.Count < size) list.Add(fill);
    }

    public static void Trim<T>(this List<T>? list, int length)
    {
        if (list is null || list.Count <= length) return;
        list.RemoveRange(length, list.Count - length);
    }

    /// <summary>The object itself when it already has the type or is no sequence; else a new collection of the type with its elements.</summary>
    public static object? Cast(this object x, Type type)
    {
        ArgumentNullException.ThrowIfNull(x);
        if (x.GetType() == type || x is not IEnumerable seq || x is string) return x;
        if (type.IsArray)
        {
            var items = seq.Cast<object?>().ToArray();
            var array = Array.CreateInstance(type.GetElementType()!, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i], i);
            return array;
        }
        var target = type.IsInterface && type.IsList() ? typeof(List<>).MakeGenericType(type.GetTemplateType()) : type;
        var collection = Activator.CreateInstance(target)!;
        if (collection is IList list) { foreach (var item in seq) list.Add(item); return collection; }
        var add = target.GetMethod("Add") ?? throw new InvalidCastException("cannot fill " + type.Name);
        foreach (var item in seq) add.Invoke(collection, [item]);
        return collection;
    }
}
