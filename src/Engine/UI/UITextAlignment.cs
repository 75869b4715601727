/*
 * Numbers the text alignments left, centre and right from zero.
 */
namespace Qorvanguard.Engine;

public enum UITextAlignment { Left = 0, Center = 1, Right = 2 }
