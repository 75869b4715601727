using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config.Extensions;

public static class TransformExtension
{
    /// <summary>All direct children in order; inactive ones are included whatever the flag says.</summary>
    public static List<Transform> GetChilds(this Transform parent, bool includeInactive = true) => [.. parent.Children];

    /// <summary>The position among root's children of the ancestor of source that is a direct child of root; -1 when none.</summary>
    public static int GetChildIndex(this Transform source, Transform root)
    {
        for (var t = source; t.Parent is not null; t = t.Parent)
            if (ReferenceEquals(t.Parent, root)) return root.Children.ToList().IndexOf(t);
        return -1;
    }
}
