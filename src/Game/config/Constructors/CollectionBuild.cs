/*
 * Rebuilds a bound collection's cells and separators from scratch in two lists the caller owns,
 * emptying them first even when there is no cell template.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Config.References;
using Qorvanguard.Game.Config.Tables;

namespace Qorvanguard.Game.Config.Constructors;

/// <summary>One cell per item of a bound collection with a separator between cells, shared by the collection and group constructors.</summary>
internal static class CollectionBuild
{
    public static void Clear(List<GameObject> items, List<GameObject> separators)
    {
        foreach (var s in separators) EngineObject.DestroyNow(s);
        foreach (var i in items) EngineObject.DestroyNow(i);
        separators.Clear();
        items.Clear();
    }

    public static void Build(GameObject owner, ReferenceProperty collection, GameObject? cell, GameObject? separator,
        List<GameObject> items, List<GameObject> separators)
    {
        Clear(items, separators);
        if (cell is null) return;
        int n = collection.Count;
        collection.ForEachItem(_ =>
        {
            items.Add(owner.InstantiateChild(cell, false));
            // n counts the items still to come: with three items it falls to 2, 1 and 0, so
            // separators follow the first two cells only.
            if (separator is not null && collection.Count > 1 && --n > 0)
                separators.Add(owner.InstantiateChild(separator, false));
        });
    }

    /// <summary>
    /// Being a generic type is enough, so a List passes, while an array passes only if the bound
    /// Object is a Container.
    /// </summary>
    public static bool IsCollection(ReferenceProperty collection) =>
        collection.Value is { } v && (v.GetType().IsGenericType || collection.Object is Container);
}
