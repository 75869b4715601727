using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A marker the effect scenes carry; it has no behaviour.</summary>
public class EffectsManager : GameBehaviour
{
}
