namespace LastLine.Data;

/// <summary>Row of the drone table "UAV"; row n is drone level n.</summary>
public sealed class DroneData
{
    public float UAV_atk;
    public float UAV_rate;
    public float UAV_speed;
    public float UAV_rateoffire;
    public float UAV_upgradecost;
}
