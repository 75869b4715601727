using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Singletons;

namespace Qorvanguard.Game.Config.Runtime;

/// <summary>A shared pool that reuses scene objects by name.</summary>
public class ObjectPool : SingletonBehaviour<ObjectPool>
{
    [Serializable]
    public class Record
    {
        public GameObject? pObject;
    }

    public List<Record> activeObjects = [];
    public List<Record> passiveObjects = [];

    /// <summary>A pooled object named like the template, or a new copy of it; none while the pool is gone.</summary>
    public static GameObject? GetObject(GameObject template)
    {
        var pool = sharedInstance;
        if (pool is null) return null;
        int i = pool.passiveObjects.FindIndex(r => r.pObject is { } o && o && o.Name == template.Name);
        Record record;
        if (i >= 0) { record = pool.passiveObjects[i]; pool.passiveObjects.RemoveAt(i); }
        else record = new Record { pObject = Instantiate(template) };
        pool.activeObjects.Add(record);
        record.pObject!.SetActive(true);
        return record.pObject;
    }

    /// <summary>Takes an object back; one the pool did not hand out stays as it is and an inactive copy is stored.</summary>
    public static void Pool(GameObject obj)
    {
        var pool = sharedInstance;
        if (pool is null) return;
        int i = pool.activeObjects.FindIndex(r => ReferenceEquals(r.pObject, obj));
        Record record;
        if (i >= 0) { record = pool.activeObjects[i]; pool.activeObjects.RemoveAt(i); }
        else record = new Record { pObject = Instantiate(obj) };
        record.pObject!.SetActive(false);
        pool.passiveObjects.Add(record);
    }
}
