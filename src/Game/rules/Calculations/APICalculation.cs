namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>Polling intervals (seconds) of the online layer.</summary>
public class APICalculation
{
    public int activity_refresh_time_sec = 30;
    public int activity_poll_size = 10;
    public int members_refresh_time_sec = 50;
    public int custom_data_refresh_time_sec = 50;
    public int save_data_refresh_time_sec = 40;
}
