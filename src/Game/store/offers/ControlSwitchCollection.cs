namespace Qorvanguard.Game.Store.Offers;

/// <summary>The rows of the offer recipes, in priority order.</summary>
public class ControlSwitchCollection : List<ControlSwitch>;
