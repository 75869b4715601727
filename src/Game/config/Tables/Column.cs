using System.Text.Json.Serialization;
using System.Xml.Serialization;
using Qorvanguard.Game.Config.Extensions;

namespace Qorvanguard.Game.Config.Tables;

[Serializable]
public class Column : ICloneable
{
    public string title = "";
    public string typeString = "";
    public bool primary;
    public AdditionType additionType = AdditionType.manual;
    Type? _type;
    bool _typeLooked;

    public Column() { }

    public Column(string title, string typeString, bool primary = false)
    {
        this.title = title;
        this.typeString = typeString;
        this.primary = primary;
    }

    public Column(Column column) : this(column.title, column.typeString, column.primary) { }

    /// <summary>The registered type named by the type string, looked up once.</summary>
    [JsonIgnore, XmlIgnore]
    public Type? type
    {
        get
        {
            if (!_typeLooked) { _type = typeString.ToType(); _typeLooked = true; }
            return _type;
        }
    }

    public object Clone() => MemberwiseClone();
}
