namespace Qorvanguard.Engine.Tests.Fixtures;

public enum Rank { Private = 0, Sergeant = 1, Captain = 2 }

/// <summary>A data record as content files hold them: public fields, one [Template] field, a property that is not part of the form.</summary>
public sealed class UnitRecord
{
    public string Name = "unnamed";
    public int Hp = 100;
    public float Speed = 1.5f;
    public Rank Rank = Rank.Private;
    public List<int> Levels = [];
    public UnitRecord? Escort;
    [Template] int armour = 2;
    int hidden = 9;
    [NonTemplate] public int Scratch = 4;
    public Dictionary<string, int> Map = [];

    public int Armour { get => armour; set => armour = value; }
    public int Hidden { get => hidden; set => hidden = value; }
    public string Title { get; set; } = "property";
}
