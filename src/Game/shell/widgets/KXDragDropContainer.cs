using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A drop place with a capacity (0: none) and a highlight object that grows while an item hovers over it.</summary>
public class KXDragDropContainer : UIDragDropContainer
{
    public int capacity;
    public GameObject? scaleTarget;
    int mCount;

    public int count { get => mCount; set => mCount = value; }
    public bool isFull => capacity != 0 && mCount >= capacity;

    protected override void Start() => UpdateCount();

    public void UpdateCount()
    {
        int n = 0;
        foreach (var item in GetComponentsInChildren<KXDragDropItem>())
            if (item.IsActiveAndEnabled) n++;
        mCount = n;
    }

    public override void ReadLayout(LayoutSettings s)
    {
        if (s.TryInt("capacity", out var c)) capacity = c;
    }
}
