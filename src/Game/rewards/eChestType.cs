namespace Qorvanguard.Game.Rewards;

/// <summary>
/// Chest kinds as the balance lists store them (numbers 0..61). Only the members these rules name are spelled
/// here; every other stored number is still a valid value of the type.
/// </summary>
public enum eChestType
{
    NONE = -1,
    BRONZE = 0,
    TERRITORY_CHEST = 15,
    TROPHY_CHEST = 17,
    FTUE_TERRITORY_CHEST = 33,
    EVENT_CHEST = 35,
}
