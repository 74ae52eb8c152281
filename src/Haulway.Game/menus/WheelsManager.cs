using Haulway.Engine;
using Haulway.Game.Core;

namespace Haulway.Game.Menus;

/// <summary>
/// Switches a vehicle model's rim meshes: the mesh of <see cref="rimIndex"/> shows, the others hide;
/// rims 6 to 13 show the brake disc, rims up to 12 the caliper (the widest rims leave no room for it).
/// </summary>
public sealed class WheelsManager : Component
{
    /// <summary>The brake caliper.</summary>
    public GameObject? cliper;

    /// <summary>The brake disc.</summary>
    public GameObject? disk;

    /// <summary>One rim mesh per rim number.</summary>
    public GameObject[] rims = Array.Empty<GameObject>();

    /// <summary>The rim every model shows: the garage sets it to the saved rim of the vehicle on show, the gameplay look to the driven one's.</summary>
    public static int rimIndex { get => ThisRun.Value.rimIndex; set => ThisRun.Value.rimIndex = value; }

    public override void Start() => UpdateRims();

    /// <summary>Shows the rim mesh of <see cref="rimIndex"/> with its disc and caliper.</summary>
    public void UpdateRims()
    {
        for (var i = 0; i < rims.Length; i++)
        {
            rims[i]?.SetActive(false);
        }

        var index = rimIndex;
        if (index >= 0 && index < rims.Length)
        {
            rims[index]?.SetActive(true);
        }

        disk?.SetActive(index >= 6 && index <= 13);
        cliper?.SetActive(index <= 12);
    }

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public int rimIndex;
    }
}
