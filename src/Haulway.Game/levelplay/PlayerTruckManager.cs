using System.Collections;
using System.Globalization;
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.World;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// The player's vehicle's link to the level, on the root of every drivable vehicle template. It
/// measures the distance driven and keeps the saved odometer "TotalTraveled" (kilometres), ends the
/// level when the vehicle enters the goal, and rights the vehicle 0.1 s after it enters a failure zone.
/// </summary>
public sealed class PlayerTruckManager : Component
{
    public const string TotalTraveledKey = SavedKeys.TotalTraveledKey;
    public const string PointsTextName = "PointsText";
    public const float RespawnDelay = 0.1f;

    /// <summary>Cleared whenever a monitor is created; nothing registers in it.</summary>
    public static PlayerTruckManager? Instance { get => ThisRun.Value.Instance; set => ThisRun.Value.Instance = value; }

    public GamePlayhandler? gameManager;
    public VehicleCamera? cam;
    public VehicleController? carController;
    public Label? pointsDisplay;
    public int rewardamount;
    public float distance;

    /// <summary>The vehicle's position at the previous frame.</summary>
    public Vector3 lastPosition;

    /// <summary>Metres driven since this vehicle was spawned (position changes, teleports included).</summary>
    public float totalDistance;

    /// <summary>Kilometres added to the odometer by the last save.</summary>
    public float tempdist;

    // Metres of totalDistance already added to the saved odometer, so a vehicle hidden, shown and
    // hidden again adds each metre once.
    float savedDistance;

    // The odometer as last written to the label, in hundredths of a kilometre.
    long shownHundredths = long.MinValue;

    WaitForSeconds? respawnWait;

    public override void Awake() => Instance = null;

    public override void Start()
    {
        cam = FindObjectOfType<VehicleCamera>();
        gameManager = FindObjectOfType<GamePlayhandler>();
        carController = GetComponent<VehicleController>();
        pointsDisplay = GameObject.Find(PointsTextName)?.GetComponent<Label>();
        lastPosition = Transform.Position;
    }

    public override void Update()
    {
        var position = Transform.Position;
        totalDistance += Vector3.Distance(lastPosition, position);
        lastPosition = position;
        ShowOdometer();
    }

    /// <summary>Writes the saved total plus this drive, to two decimals with " Km", when the shown value changes.</summary>
    void ShowOdometer()
    {
        var label = gameManager?.traveledDistance;
        if (label == null)
        {
            return;
        }

        var km = SettingsStore.Current.GetFloat(TotalTraveledKey, 0f) + (totalDistance - savedDistance) / 1000f;
        var hundredths = (long)Math.Round(km * 100.0, MidpointRounding.AwayFromZero);
        if (hundredths == shownHundredths)
        {
            return;
        }

        shownHundredths = hundredths;
        // Written into the label's own buffer: the odometer changes every ten metres and makes no string.
        label.SetText(FormatKilometres(hundredths, stackalloc char[32]));
    }

    /// <summary>A distance in hundredths of a kilometre as "12.34 Km".</summary>
    internal static string FormatKilometres(long hundredths) => new(FormatKilometres(hundredths, stackalloc char[32]));

    /// <summary>A distance in hundredths of a kilometre as "12.34 Km", written into <paramref name="into"/> (32 characters hold any).</summary>
    internal static ReadOnlySpan<char> FormatKilometres(long hundredths, Span<char> into)
    {
        var n = 0;
        if (hundredths < 0)
        {
            into[n++] = '-';
        }

        // The magnitude as an unsigned number, so the most negative value has one too.
        var abs = hundredths < 0 ? (ulong)(-(hundredths + 1)) + 1 : (ulong)hundredths;
        (abs / 100).TryFormat(into[n..], out var written, default, CultureInfo.InvariantCulture);
        n += written;
        into[n++] = '.';
        (abs % 100).TryFormat(into[n..], out written, "00", CultureInfo.InvariantCulture);
        n += written;
        " Km".CopyTo(into[n..]);
        return into[..(n + 3)];
    }

    /// <summary>Adds this drive's distance to the saved odometer (the vehicle was hidden, or the scene is closing); a replay's distance was driven before and adds nothing.</summary>
    public override void OnDisable()
    {
        if (GetComponent<RunReplayer>() != null)
        {
            return;
        }

        tempdist = (totalDistance - savedDistance) / 1000f;
        savedDistance = totalDistance;
        var store = SettingsStore.Current;
        var total = store.GetFloat(TotalTraveledKey, 0f) + tempdist;
        store.SetFloat(TotalTraveledKey, total);
        Debug.Log("Total distance travelled:" + total.ToString(CultureInfo.InvariantCulture));
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(ContentTags.Goal))
        {
            other.GameObject.SetActive(false);
            gameManager?.LevelCompleted();
        }

        if (other.GameObject.CompareTag(ContentTags.FailureZone))
        {
            Debug.LogError("Level Failed");
            if (GameObject.ActiveInHierarchy)
            {
                StartCoroutine(Respawn());
            }
        }
    }

    /// <summary>
    /// After 0.1 s: fade, and set the rig back on the road before the zone, upright and at rest. (Lifting
    /// it where it stands, as a reset on the road does, let it fall back into the zone again and again.)
    /// A vehicle without a route to go back to is lifted where it is.
    /// </summary>
    IEnumerator Respawn()
    {
        yield return respawnWait ??= new WaitForSeconds(RespawnDelay);
        gameManager?.fadeInOutPanel?.SetActive(true);
        var recovery = GetComponent<RoadRecovery>();
        if (recovery == null || !recovery.PutBackOnRoad())
        {
            gameManager?.OnClickResetCar();
        }
    }

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public PlayerTruckManager? Instance;
    }
}
