namespace Qorvanguard.Game.Rules.PlayConfig;

/// <summary>The kind of play setting a catalogue item announces.</summary>
public enum ConfigCategory
{
    NONE = 0,
    FREE_ENERGY = 1,
}
