namespace Qorvanguard.Engine;

public enum LoadSceneMode { Single = 0, Additive = 1 }

/// <summary>A loaded scene: the root objects built by its builder and those created while it was active.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>A staged build is still adding objects: none of the scene's behaviours has started yet.</summary>
    public bool IsBuilding { get; internal set; }

    public List<GameObject> RootObjects =>
        World.Objects.Where(o => o.scene == this && o.Transform.Parent is null).ToList();

    public override string ToString() => Name + " #" + BuildIndex;
}
