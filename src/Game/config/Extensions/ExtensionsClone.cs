namespace Qorvanguard.Game.Config.Extensions;

public static class ExtensionsClone
{
    public static List<T?> Clone<T>(this IEnumerable<T?> list) where T : class, ICloneable =>
        list.Select(e => e?.Clone() as T).ToList();
}
