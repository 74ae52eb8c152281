using Haulway.Engine;

namespace Haulway.Game.Menus;

/// <summary>One vehicle of the garage: its model on the turntable and the figures shown beside it.</summary>
public sealed class VehicleComponents
{
    /// <summary>The model shown in the garage.</summary>
    public GameObject? vehicleModels;

    public string carName = string.Empty;

    public string carType = string.Empty;

    /// <summary>Drive type line.</summary>
    public string driveType = string.Empty;

    /// <summary>Kilograms.</summary>
    public int weight;

    public int hoursePower;

    /// <summary>Kilometres per hour.</summary>
    public int CartopSpeed;

    /// <summary>Coins.</summary>
    public int vehiclesPrice;

    /// <summary>Bar values: [0] speed, [1] brake, [2] handling.</summary>
    public int[] attributes = new int[3];
}
