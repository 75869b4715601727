namespace Qorvanguard.Game.Store;

/// <summary>Which characters a card product may pick: any, owned ones only, or ones not owned.</summary>
public enum eCardPickType { both = 0, owned = 1, unowned = 2 }
