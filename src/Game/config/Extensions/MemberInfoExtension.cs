using System.Reflection;

namespace Qorvanguard.Game.Config.Extensions;

public static class MemberInfoExtension
{
    public static Type? GetMemberType(this MemberInfo? member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => null,
    };

    public static object? GetValue(this MemberInfo? member, object? x) => x is null ? null : member switch
    {
        FieldInfo f => f.GetValue(x),
        PropertyInfo p when p.CanRead => p.GetValue(x),
        _ => null,
    };

    /// <summary>Writes a field or a writable property, converting the value to the member's type.</summary>
    public static void SetValue(this MemberInfo? member, object x, object? value)
    {
        var type = member.GetMemberType();
        if (type is null) return;
        var converted = ObjectExtensions.ConvertTo(value, type);
        switch (member)
        {
            case FieldInfo f: f.SetValue(x, converted); break;
            case PropertyInfo p when p.CanWrite: p.SetValue(x, converted); break;
        }
    }
}
