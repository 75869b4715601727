/*
 * Tells choosing a trade from an active one; -1 means neither.
 */
namespace Qorvanguard.Game.Ui.Squad.Trade;

public enum eTradeState
{
    NULL = -1,
    SELECT_TRADE = 0,
    ACTIVE_TRADE = 1,
}
