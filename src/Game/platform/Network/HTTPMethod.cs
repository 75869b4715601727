namespace Qorvanguard.Game.Platform.Network;

public enum HTTPMethod { POST = 0, GET = 1 }
