namespace Qorvanguard.Game.Ui.Hub;

/// <summary>What an inbox entry grants; MAIL is a message that grants nothing.</summary>
public enum UIRewardType { NONE = 0, CHARACTER = 1, CHEST = 2, GEM = 3, GOLD = 4, XP = 5, MAIL = 6 }
