using Qorvanguard.Engine;

namespace Qorvanguard.Game.Tools;

/// <summary>Place-holder of a tool a scene may hold; it has no fields and does nothing yet.</summary>
public sealed class KX_AsyncMenu : GameBehaviour { }

/// <summary>Place-holder of a tool a scene may hold; it has no fields and does nothing yet.</summary>
public sealed class KX_CreateBots : GameBehaviour { }

/// <summary>Place-holder of a tool a scene may hold; it has no fields and does nothing yet.</summary>
public sealed class TestNewGacha : GameBehaviour { }
