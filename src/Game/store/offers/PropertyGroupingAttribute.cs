namespace Qorvanguard.Game.Store.Offers;

/// <summary>Groups a table's fields for its editor by a count of groups; the count is not kept and nothing reads it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PropertyGroupingAttribute : Attribute
{
    public PropertyGroupingAttribute(int groupCount) => _ = groupCount;
}
