namespace Qorvanguard.Game.Config.Tables;

/// <summary>An editor-made table asset: the row table and the string matrix.</summary>
[Serializable]
public abstract class Container
{
    public abstract int Count { get; }
    public abstract bool Any { get; }

    public virtual object? this[int row, int column]
    {
        get => GetObject(row, column);
        set => SetObject(value, row, column);
    }

    public abstract object? this[int row, string columnName] { get; set; }

    public abstract object? GetObject(int row, int column);
    public abstract void SetObject(object? value, int row, int column);

    public virtual void OnEnableHook() { }
    public virtual void OnDisableHook() { }
}
