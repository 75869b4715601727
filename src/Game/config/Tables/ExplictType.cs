using Qorvanguard.Game.Config.Extensions;

namespace Qorvanguard.Game.Config.Tables;

/// <summary>The stored and member types of a constructor record, named by registered type names.</summary>
[Serializable]
public class ExplictType
{
    public string typeName = "";
    public string memberType = "";
    public bool isGeneric;

    public ExplictType() { }

    public ExplictType(string typeName, string memberType, bool isGeneric = false)
    {
        this.typeName = typeName;
        this.memberType = memberType;
        this.isGeneric = isGeneric;
    }

    public Type? AssetType => GetType(typeName);
    public Type? MemberType => GetType(memberType);

    public Type? GetType(string name) => isGeneric ? name.ToGenericType(typeof(List<>)) : name.ToType();
}
