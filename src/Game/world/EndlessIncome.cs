using Qorvanguard.Game.Player.Save;

namespace Qorvanguard.Game.World;

/// <summary>The endless income of held territories: its save section, kept whole until the income screens read it.</summary>
public class EndlessIncome : KeptMapSection
{
    public bool IsInitialized { get; private set; }

    public void Intialize() => IsInitialized = true;
}
