namespace Qorvanguard.Game.Backend;

public enum SortOrder
{
    SORT_ASC = 0,
    SORT_DESC = 1,
}
