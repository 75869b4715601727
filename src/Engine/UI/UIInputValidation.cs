namespace Qorvanguard.Engine;

/// <summary>Which typed characters an input field takes; Pattern takes those its regular expression accepts one at a time.</summary>
public enum UIInputValidation { None = 0, Integer = 1, Alphanumeric = 2, Name = 3, Pattern = 4 }
