/*
 * Names the four ways to mirror along two axes.
 */
namespace Qorvanguard.Engine;

/// <summary>
/// One bit per axis: Both is 1 | 2 = 3.
/// </summary>
public enum UIFlip { Nothing = 0, Horizontally = 1, Vertically = 2, Both = 3 }
