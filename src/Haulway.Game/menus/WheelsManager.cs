using Haulway.Engine;
using Haulway.Game.Core;

namespace Haulway.Game.Menus;

/// <summary>
/// Switches a vehicle model's rim meshes: the mesh of <see cref="rimIndex"/> shows (made the first time
/// it is asked for), the others hide;
/// rims 6 to 13 show the brake disc, rims up to 12 the caliper (the widest rims leave no room for it).
/// </summary>
public sealed class WheelsManager : Component
{
    /// <summary>The brake caliper.</summary>
    public GameObject? cliper;

    /// <summary>The brake disc.</summary>
    public GameObject? disk;

    /// <summary>One rim mesh per rim number; an entry stays empty until <see cref="buildRim"/> makes it for its first showing.</summary>
    public GameObject?[] rims = Array.Empty<GameObject?>();

    /// <summary>
    /// Makes the object of a rim number on demand, or null when <see cref="rims"/> holds them all. A model
    /// shows one rim of fifteen, so building the others only when the player fits them keeps the
    /// garage's ten models from holding geometry nobody sees.
    /// </summary>
    public Func<int, GameObject>? buildRim;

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
            if (rims[index] == null && buildRim != null)
            {
                rims[index] = buildRim(index);
            }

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
