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

    /// <summary>False for a vehicle whose content could not be loaded: shown, but it cannot be bought or chosen.</summary>
    public bool available = true;

    /// <summary>What the garage shows for vehicle <paramref name="index"/> when its content could not be loaded.</summary>
    public static VehicleComponents Unavailable(int index) => new()
    {
        carName = "Vehicle " + (index + 1),
        carType = UnavailableText,
        available = false,
    };

    /// <summary>The line shown in place of an unavailable vehicle's type.</summary>
    public const string UnavailableText = "Could not be loaded";
}
