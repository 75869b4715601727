namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>The overlay text's form: a null section is one the text does not carry.</summary>
public class GameCalculationWrapper
{
    public XpCalculation? m_XpCalc;
    public UpgradeCalculation? m_UpgradeCalc;
    public EnergyCalculation? m_EnergyCalc;
    public APICalculation? m_APICalc;
    public MatchMakingCalculation? m_MatchMakingCalc;
    public FightEndBonus? m_FightEndBonus;
}
