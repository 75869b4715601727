using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Environments;

/// <summary>A fight level scene with the texture, display name and enemy group that go with it.</summary>
public struct EnvironmentData
{
    public string Scene;
    public string Texture;
    public string Name;
    public CharacterStatData.GroupType Group;

    public EnvironmentData(string scene, string name)
    {
        Scene = scene;
        Name = name;
        Texture = "";
        Group = CharacterStatData.GroupType.NONE;
    }

    public static EnvironmentData Default => new("Default", "");
}
