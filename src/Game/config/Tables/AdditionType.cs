namespace Qorvanguard.Game.Config.Tables;

public enum AdditionType { manual = 0, attribute = 1, column = 2 }
