namespace Qorvanguard.Engine;

/// <summary>What a tween does at its end: stop, start over, or turn round (a pulse).</summary>
public enum TweenStyle { Once, Loop, PingPong }
