using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config.Components;

/// <summary>Makes at most one live copy of an object on demand.</summary>
public class Instantiator : GameBehaviour
{
    public GameObject? widget;

    public void InstantiateObject(GameObject? obj) => InstantiateToObject(obj, GameObject);

    public void InstantiateToObject(GameObject? obj, GameObject parent)
    {
        if (!obj || widget) return;
        widget = Instantiate(obj!, parent.Transform);
    }

    public void DestroyObject(GameObject? obj)
    {
        if (obj) Destroy(obj, 0.1f);
    }
}
