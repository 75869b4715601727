using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config.Extensions;

public static class SceneObjectExtension
{
    /// <summary>A copy of the template under the parent, keeping its world placement when toWorld, else its local one.</summary>
    public static GameObject InstantiateChild(this GameObject parent, GameObject template, bool toWorld)
    {
        if (!toWorld) return EngineObject.Instantiate(template, parent.Transform);
        var copy = EngineObject.Instantiate(template);
        copy.Transform.SetParent(parent.Transform, keepWorld: true);
        return copy;
    }

    public static void SetActive(this IEnumerable<GameObject?> objects, bool state)
    {
        foreach (var o in objects) if (o) o!.SetActive(state);
    }

    public static void SetLayerRecursively(this GameObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayerRecursively(child.GameObject, layer);
    }

    public static List<T> GetInterfaceComponents<T>(this GameObject obj) where T : class => obj.GetComponents<T>();
}
