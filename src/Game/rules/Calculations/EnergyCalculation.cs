/*
 * Supplies the numbers behind GameCalculation's refill and minimum energy getters; the initial
 * values apply to keys a read text leaves out.
 */
namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>Refill clocks and the minimum energy each mode asks for.</summary>
public class EnergyCalculation
{
    public int unit_energy_cost = 1;
    /// <summary>
    /// Seconds per unit: 1800 gives two units an hour before the energy bonus shortens it.
    /// </summary>
    public int unit_energy_refill_rate_sec = 1800;
    public int unit_health_refill_rate_sec = 1800;
    public int min_energy_story = 1;
    public int min_energy_event = 1;
    public int min_energy_alliance_rival = 1;
    public int min_energy_alliance_defense = 1;
    public int min_energy_alliance_event = 1;
    public int min_energy_versus_rival = 1;
    public int min_energy_versus_defense = 1;
    public int min_energy_versus_event = 1;
    public int min_energy_pitrun = 1;
    public int min_energy_bounty = 1;
    public int min_energy_allegiance_event = 1;
}
