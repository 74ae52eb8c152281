using Haulway.Engine;
using Haulway.Game.Core;

namespace Haulway.Game.Menus;

/// <summary>
/// The lock badge of one rim button (child 0; child 1 is the selection marker): shown unless rim
/// <see cref="rimno"/> has been bought for the vehicle on show in the garage.
/// </summary>
public sealed class RimsUnlock : Component
{
    /// <summary>The rim number of this button.</summary>
    public int rimno;

    public override void Start()
    {
        SetChild(0, true);
        CheckUnlockedLevels();
    }

    public override void OnEnable()
    {
        SetChild(0, true);
        SetChild(1, false);
        CheckUnlockedLevels();
    }

    public override void OnDisable()
    {
        SetChild(0, true);
        CheckUnlockedLevels();
    }

    /// <summary>Hides the lock badge when the rim is bought for the vehicle on show, and always on rim 0, which is free.</summary>
    public void CheckUnlockedLevels()
    {
        if (PlayerProgress.Current.IsRimOwned(VehiclesSelection.selectedIndex, rimno))
        {
            SetChild(0, false);
        }
    }

    void SetChild(int child, bool active)
    {
        if (Transform.ChildCount > child)
        {
            Transform.GetChild(child).GameObject.SetActive(active);
        }
    }
}
