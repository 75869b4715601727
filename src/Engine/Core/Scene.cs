namespace Qorvanguard.Engine;

public enum LoadSceneMode { Single = 0, Additive = 1 }

/// <summary>A loaded scene: the root objects built by its builder and those created while it was active.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;

    public List<GameObject> RootObjects =>
        World.Objects.Where(o => o.scene == this && o.Transform.Parent is null).ToList();

    public override string ToString() => Name + " #" + BuildIndex;
}
