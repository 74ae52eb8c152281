/*
 * Keeps the vocabulary of ad event names next to the entry point that ads code reports through,
 * but the two are not connected by code. A report comes into GA_Log as an AdmobGAEvents value, is
 * compared with a single enum member, and either becomes one debug line through
 * AdmobAdsManager.Logging or ends there. The string constants are gathered, in declaration order,
 * into EventNames, and neither GA_Log nor LogGAEvent reads them. The class keeps no mutable state,
 * so its methods need no set-up and no order of calls.
 */
namespace Haulway.Game.Ads;

/// <summary>
/// Reporting for the ads code. <see cref="GA_Log"/> takes a report point; only an interstitial show
/// attempted offline leaves a trace (a debug line), every other report point is accepted and dropped.
/// The class also holds the event name of each report point of the ads formats, built as "Admob_" +
/// format code + "_" + action, with the tier after tiered actions.
/// </summary>
public static class AdmobGA_Helper
{
    /// <summary>
    /// Each value below is "Admob_" followed by the constant's own identifier, character for
    /// character: Initializing gives "Admob_Initializing". Renaming a constant therefore means
    /// changing its string and its entry in EventNames too, since nothing derives one from another.
    /// As these are const, the compiler copies the text into the code that uses it, so an assembly
    /// built against an old value keeps that value until it is rebuilt.
    /// </summary>
    public const string Initializing = "Admob_Initializing";
    public const string Initialized = "Admob_Initialized";
    /// <summary>
    /// The adapter outcome is told by two separate names and not by a parameter, so a consumer has
    /// to compare the whole string: a search for "Initialized" alone would match this one, the next
    /// one and "Admob_Initialized".
    /// </summary>
    public const string Adapters_Initialized = "Admob_Adapters_Initialized";
    public const string Adapters_NotInitialized = "Admob_Adapters_NotInitialized";
    /// <summary>
    /// The iAd group belongs to the format whose loading state MediationHandler exposes as
    /// iAdStatus, which is the interstitial waterfall. Its names come in runs of three, one per
    /// tier in the order H, M, L, and EventNames repeats that order. Example: code iAd, action
    /// Request and tier H give "Admob_iAd_Request_H_Ecpm".
    /// </summary>
    public const string iAd_Request_H_Ecpm = "Admob_iAd_Request_H_Ecpm";
    public const string iAd_Request_M_Ecpm = "Admob_iAd_Request_M_Ecpm";
    public const string iAd_Request_L_Ecpm = "Admob_iAd_Request_L_Ecpm";
    public const string iAd_Loaded_H_Ecpm = "Admob_iAd_Loaded_H_Ecpm";
    public const string iAd_Loaded_M_Ecpm = "Admob_iAd_Loaded_M_Ecpm";
    public const string iAd_Loaded_L_Ecpm = "Admob_iAd_Loaded_L_Ecpm";
    /// <summary>
    /// NoInventory has its own name per tier because a format is loaded tier by tier: a failure of
    /// one tier can raise the FallbackEvent of the next, so one load may pass through several
    /// tiers, and the letter tells which of them the name refers to.
    /// </summary>
    public const string iAd_NoInventory_H_Ecpm = "Admob_iAd_NoInventory_H_Ecpm";
    public const string iAd_NoInventory_M_Ecpm = "Admob_iAd_NoInventory_M_Ecpm";
    public const string iAd_NoInventory_L_Ecpm = "Admob_iAd_NoInventory_L_Ecpm";
    public const string iAd_ShowCall_H_Ecpm = "Admob_iAd_ShowCall_H_Ecpm";
    public const string iAd_ShowCall_M_Ecpm = "Admob_iAd_ShowCall_M_Ecpm";
    public const string iAd_ShowCall_L_Ecpm = "Admob_iAd_ShowCall_L_Ecpm";
    /// <summary>
    /// WillDisplay and Displayed are distinct actions with three names each. They share the text
    /// "Display", so matching on that fragment would merge six names of this format into one.
    /// </summary>
    public const string iAd_WillDisplay_H_Ecpm = "Admob_iAd_WillDisplay_H_Ecpm";
    public const string iAd_WillDisplay_M_Ecpm = "Admob_iAd_WillDisplay_M_Ecpm";
    public const string iAd_WillDisplay_L_Ecpm = "Admob_iAd_WillDisplay_L_Ecpm";
    public const string iAd_Displayed_H_Ecpm = "Admob_iAd_Displayed_H_Ecpm";
    public const string iAd_Displayed_M_Ecpm = "Admob_iAd_Displayed_M_Ecpm";
    public const string iAd_Displayed_L_Ecpm = "Admob_iAd_Displayed_L_Ecpm";
    public const string iAd_Closed_H_Ecpm = "Admob_iAd_Closed_H_Ecpm";
    public const string iAd_Closed_M_Ecpm = "Admob_iAd_Closed_M_Ecpm";
    public const string iAd_Closed_L_Ecpm = "Admob_iAd_Closed_L_Ecpm";
    /// <summary>
    /// Clicked carries no tier, so the name ends at the action. Code that splits a name on "_" gets
    /// three pieces here ("Admob", "iAd", "Clicked") but five for a tiered name such as
    /// "Admob_iAd_Closed_L_Ecpm".
    /// </summary>
    public const string iAd_Clicked = "Admob_iAd_Clicked";
    /// <summary>
    /// The vAd group matches the format behind vAdStatus, the video waterfall. It has the same
    /// actions in the same order as the iAd group, 22 names in each, and differs in the format code
    /// and in the spelling of the Loaded suffix.
    /// </summary>
    public const string vAd_Request_H_Ecpm = "Admob_vAd_Request_H_Ecpm";
    public const string vAd_Request_M_Ecpm = "Admob_vAd_Request_M_Ecpm";
    public const string vAd_Request_L_Ecpm = "Admob_vAd_Request_L_Ecpm";
    /// <summary>
    /// The suffix of these three is upper case, "_ECPM", in the identifier and in the value alike,
    /// while the other tiered names end in "_Ecpm". An ordinal comparison tells the two apart, so a
    /// name put together from the general pattern, "Admob_vAd_Loaded_H_Ecpm", does not equal this
    /// constant.
    /// </summary>
    public const string vAd_Loaded_H_ECPM = "Admob_vAd_Loaded_H_ECPM";
    public const string vAd_Loaded_M_ECPM = "Admob_vAd_Loaded_M_ECPM";
    public const string vAd_Loaded_L_ECPM = "Admob_vAd_Loaded_L_ECPM";
    public const string vAd_NoInventory_H_Ecpm = "Admob_vAd_NoInventory_H_Ecpm";
    public const string vAd_NoInventory_M_Ecpm = "Admob_vAd_NoInventory_M_Ecpm";
    public const string vAd_NoInventory_L_Ecpm = "Admob_vAd_NoInventory_L_Ecpm";
    public const string vAd_ShowCall_H_Ecpm = "Admob_vAd_ShowCall_H_Ecpm";
    public const string vAd_ShowCall_M_Ecpm = "Admob_vAd_ShowCall_M_Ecpm";
    public const string vAd_ShowCall_L_Ecpm = "Admob_vAd_ShowCall_L_Ecpm";
    public const string vAd_WillDisplay_H_Ecpm = "Admob_vAd_WillDisplay_H_Ecpm";
    public const string vAd_WillDisplay_M_Ecpm = "Admob_vAd_WillDisplay_M_Ecpm";
    public const string vAd_WillDisplay_L_Ecpm = "Admob_vAd_WillDisplay_L_Ecpm";
    public const string vAd_Displayed_H_Ecpm = "Admob_vAd_Displayed_H_Ecpm";
    public const string vAd_Displayed_M_Ecpm = "Admob_vAd_Displayed_M_Ecpm";
    public const string vAd_Displayed_L_Ecpm = "Admob_vAd_Displayed_L_Ecpm";
    public const string vAd_Closed_H_Ecpm = "Admob_vAd_Closed_H_Ecpm";
    public const string vAd_Closed_M_Ecpm = "Admob_vAd_Closed_M_Ecpm";
    public const string vAd_Closed_L_Ecpm = "Admob_vAd_Closed_L_Ecpm";
    public const string vAd_Clicked = "Admob_vAd_Clicked";
    /// <summary>
    /// The rAd group matches the format behind rAdStatus, the rewarded video waterfall. It adds the
    /// actions Started, Reward and RewardFailedToShow to those of the two groups above, which makes
    /// it the largest group, with 26 names.
    /// </summary>
    public const string rAd_Request_H_Ecpm = "Admob_rAd_Request_H_Ecpm";
    public const string rAd_Request_M_Ecpm = "Admob_rAd_Request_M_Ecpm";
    public const string rAd_Request_L_Ecpm = "Admob_rAd_Request_L_Ecpm";
    public const string rAd_Loaded_H_Ecpm = "Admob_rAd_Loaded_H_Ecpm";
    public const string rAd_NoInventory_H_Ecpm = "Admob_rAd_NoInventory_H_Ecpm";
    public const string rAd_NoInventory_M_Ecpm = "Admob_rAd_NoInventory_M_Ecpm";
    public const string rAd_NoInventory_L_Ecpm = "Admob_rAd_NoInventory_L_Ecpm";
    public const string rAd_ShowCall_H_Ecpm = "Admob_rAd_ShowCall_H_Ecpm";
    public const string rAd_ShowCall_M_Ecpm = "Admob_rAd_ShowCall_M_Ecpm";
    public const string rAd_ShowCall_L_Ecpm = "Admob_rAd_ShowCall_L_Ecpm";
    public const string rAd_WillDisplay_H_Ecpm = "Admob_rAd_WillDisplay_H_Ecpm";
    public const string rAd_WillDisplay_M_Ecpm = "Admob_rAd_WillDisplay_M_Ecpm";
    public const string rAd_WillDisplay_L_Ecpm = "Admob_rAd_WillDisplay_L_Ecpm";
    public const string rAd_Displayed_H_Ecpm = "Admob_rAd_Displayed_H_Ecpm";
    public const string rAd_Displayed_M_Ecpm = "Admob_rAd_Displayed_M_Ecpm";
    public const string rAd_Displayed_L_Ecpm = "Admob_rAd_Displayed_L_Ecpm";
    /// <summary>
    /// Started exists only for the rAd format; a table built as every format times every action
    /// would produce names that have no constant here.
    /// </summary>
    public const string rAd_Started_H_Ecpm = "Admob_rAd_Started_H_Ecpm";
    public const string rAd_Started_M_Ecpm = "Admob_rAd_Started_M_Ecpm";
    public const string rAd_Started_L_Ecpm = "Admob_rAd_Started_L_Ecpm";
    /// <summary>
    /// The reward names share the prefix "Admob_rAd_Reward" with the untiered
    /// "Admob_rAd_RewardFailedToShow". A prefix test for rewards needs the following underscore,
    /// "Admob_rAd_Reward_", to leave that failure name out.
    /// </summary>
    public const string rAd_Reward_H_Ecpm = "Admob_rAd_Reward_H_Ecpm";
    public const string rAd_Reward_M_Ecpm = "Admob_rAd_Reward_M_Ecpm";
    public const string rAd_Closed_H_Ecpm = "Admob_rAd_Closed_H_Ecpm";
    public const string rAd_Closed_M_Ecpm = "Admob_rAd_Closed_M_Ecpm";
    public const string rAd_Closed_L_Ecpm = "Admob_rAd_Closed_L_Ecpm";
    public const string rAd_Clicked = "Admob_rAd_Clicked";
    public const string rAd_RewardFailedToShow = "Admob_rAd_RewardFailedToShow";
    /// <summary>
    /// From here on, four groups (SB, AB, SMB, MB) share one shape: five actions, Request, Loaded,
    /// NoInventory, ShowCall and Displayed, times three tiers, so 15 names per group and 60 in all.
    /// WillDisplay, Closed and Clicked have no names in these groups.
    /// </summary>
    public const string SB_Request_H_Ecpm = "Admob_SB_Request_H_Ecpm";
    public const string SB_Request_M_Ecpm = "Admob_SB_Request_M_Ecpm";
    public const string SB_Request_L_Ecpm = "Admob_SB_Request_L_Ecpm";
    public const string SB_Loaded_H_Ecpm = "Admob_SB_Loaded_H_Ecpm";
    public const string SB_Loaded_M_Ecpm = "Admob_SB_Loaded_M_Ecpm";
    public const string SB_Loaded_L_Ecpm = "Admob_SB_Loaded_L_Ecpm";
    public const string SB_NoInventory_H_Ecpm = "Admob_SB_NoInventory_H_Ecpm";
    public const string SB_NoInventory_M_Ecpm = "Admob_SB_NoInventory_M_Ecpm";
    public const string SB_NoInventory_L_Ecpm = "Admob_SB_NoInventory_L_Ecpm";
    public const string SB_ShowCall_H_Ecpm = "Admob_SB_ShowCall_H_Ecpm";
    public const string SB_ShowCall_M_Ecpm = "Admob_SB_ShowCall_M_Ecpm";
    public const string SB_ShowCall_L_Ecpm = "Admob_SB_ShowCall_L_Ecpm";
    public const string SB_Displayed_H_Ecpm = "Admob_SB_Displayed_H_Ecpm";
    public const string SB_Displayed_M_Ecpm = "Admob_SB_Displayed_M_Ecpm";
    public const string SB_Displayed_L_Ecpm = "Admob_SB_Displayed_L_Ecpm";
    public const string AB_Request_H_Ecpm = "Admob_AB_Request_H_Ecpm";
    public const string AB_Request_M_Ecpm = "Admob_AB_Request_M_Ecpm";
    public const string AB_Request_L_Ecpm = "Admob_AB_Request_L_Ecpm";
    public const string AB_Loaded_H_Ecpm = "Admob_AB_Loaded_H_Ecpm";
    public const string AB_Loaded_M_Ecpm = "Admob_AB_Loaded_M_Ecpm";
    public const string AB_Loaded_L_Ecpm = "Admob_AB_Loaded_L_Ecpm";
    public const string AB_NoInventory_H_Ecpm = "Admob_AB_NoInventory_H_Ecpm";
    public const string AB_NoInventory_M_Ecpm = "Admob_AB_NoInventory_M_Ecpm";
    public const string AB_NoInventory_L_Ecpm = "Admob_AB_NoInventory_L_Ecpm";
    public const string AB_ShowCall_H_Ecpm = "Admob_AB_ShowCall_H_Ecpm";
    public const string AB_ShowCall_M_Ecpm = "Admob_AB_ShowCall_M_Ecpm";
    public const string AB_ShowCall_L_Ecpm = "Admob_AB_ShowCall_L_Ecpm";
    public const string AB_Displayed_H_Ecpm = "Admob_AB_Displayed_H_Ecpm";
    public const string AB_Displayed_M_Ecpm = "Admob_AB_Displayed_M_Ecpm";
    public const string AB_Displayed_L_Ecpm = "Admob_AB_Displayed_L_Ecpm";
    /// <summary>
    /// "SMB_" ends with the code of the group that follows, so a search for "MB_Request_H_Ecpm"
    /// finds names of both groups. Including the underscore before the code, "_MB_" against
    /// "_SMB_", keeps them apart.
    /// </summary>
    public const string SMB_Request_H_Ecpm = "Admob_SMB_Request_H_Ecpm";
    public const string SMB_Request_M_Ecpm = "Admob_SMB_Request_M_Ecpm";
    public const string SMB_Request_L_Ecpm = "Admob_SMB_Request_L_Ecpm";
    public const string SMB_Loaded_H_Ecpm = "Admob_SMB_Loaded_H_Ecpm";
    public const string SMB_Loaded_M_Ecpm = "Admob_SMB_Loaded_M_Ecpm";
    public const string SMB_Loaded_L_Ecpm = "Admob_SMB_Loaded_L_Ecpm";
    public const string SMB_NoInventory_H_Ecpm = "Admob_SMB_NoInventory_H_Ecpm";
    public const string SMB_NoInventory_M_Ecpm = "Admob_SMB_NoInventory_M_Ecpm";
    public const string SMB_NoInventory_L_Ecpm = "Admob_SMB_NoInventory_L_Ecpm";
    public const string SMB_ShowCall_H_Ecpm = "Admob_SMB_ShowCall_H_Ecpm";
    public const string SMB_ShowCall_M_Ecpm = "Admob_SMB_ShowCall_M_Ecpm";
    public const string SMB_ShowCall_L_Ecpm = "Admob_SMB_ShowCall_L_Ecpm";
    public const string SMB_Displayed_H_Ecpm = "Admob_SMB_Displayed_H_Ecpm";
    public const string SMB_Displayed_M_Ecpm = "Admob_SMB_Displayed_M_Ecpm";
    public const string SMB_Displayed_L_Ecpm = "Admob_SMB_Displayed_L_Ecpm";
    /// <summary>
    /// Last group of the list. A constant added here or in any group above does not appear in
    /// EventNames by itself; that list is written out by hand and needs its own entry at the
    /// matching place.
    /// </summary>
    public const string MB_Request_H_Ecpm = "Admob_MB_Request_H_Ecpm";
    public const string MB_Request_M_Ecpm = "Admob_MB_Request_M_Ecpm";
    public const string MB_Request_L_Ecpm = "Admob_MB_Request_L_Ecpm";
    public const string MB_Loaded_H_Ecpm = "Admob_MB_Loaded_H_Ecpm";
    public const string MB_Loaded_M_Ecpm = "Admob_MB_Loaded_M_Ecpm";
    public const string MB_Loaded_L_Ecpm = "Admob_MB_Loaded_L_Ecpm";
    public const string MB_NoInventory_H_Ecpm = "Admob_MB_NoInventory_H_Ecpm";
    public const string MB_NoInventory_M_Ecpm = "Admob_MB_NoInventory_M_Ecpm";
    public const string MB_NoInventory_L_Ecpm = "Admob_MB_NoInventory_L_Ecpm";
    public const string MB_ShowCall_H_Ecpm = "Admob_MB_ShowCall_H_Ecpm";
    public const string MB_ShowCall_M_Ecpm = "Admob_MB_ShowCall_M_Ecpm";
    public const string MB_ShowCall_L_Ecpm = "Admob_MB_ShowCall_L_Ecpm";
    public const string MB_Displayed_H_Ecpm = "Admob_MB_Displayed_H_Ecpm";
    public const string MB_Displayed_M_Ecpm = "Admob_MB_Displayed_M_Ecpm";
    public const string MB_Displayed_L_Ecpm = "Admob_MB_Displayed_L_Ecpm";

    /// <summary>Every event name above, the four untiered start-up names first.</summary>
    public static readonly IReadOnlyList<string> EventNames =
    [
        Initializing,
        Initialized,
        Adapters_Initialized,
        Adapters_NotInitialized,
        iAd_Request_H_Ecpm,
        iAd_Request_M_Ecpm,
        iAd_Request_L_Ecpm,
        iAd_Loaded_H_Ecpm,
        iAd_Loaded_M_Ecpm,
        iAd_Loaded_L_Ecpm,
        iAd_NoInventory_H_Ecpm,
        iAd_NoInventory_M_Ecpm,
        iAd_NoInventory_L_Ecpm,
        iAd_ShowCall_H_Ecpm,
        iAd_ShowCall_M_Ecpm,
        iAd_ShowCall_L_Ecpm,
        iAd_WillDisplay_H_Ecpm,
        iAd_WillDisplay_M_Ecpm,
        iAd_WillDisplay_L_Ecpm,
        iAd_Displayed_H_Ecpm,
        iAd_Displayed_M_Ecpm,
        iAd_Displayed_L_Ecpm,
        iAd_Closed_H_Ecpm,
        iAd_Closed_M_Ecpm,
        iAd_Closed_L_Ecpm,
        iAd_Clicked,
        vAd_Request_H_Ecpm,
        vAd_Request_M_Ecpm,
        vAd_Request_L_Ecpm,
        vAd_Loaded_H_ECPM,
        vAd_Loaded_M_ECPM,
        vAd_Loaded_L_ECPM,
        vAd_NoInventory_H_Ecpm,
        vAd_NoInventory_M_Ecpm,
        vAd_NoInventory_L_Ecpm,
        vAd_ShowCall_H_Ecpm,
        vAd_ShowCall_M_Ecpm,
        vAd_ShowCall_L_Ecpm,
        vAd_WillDisplay_H_Ecpm,
        vAd_WillDisplay_M_Ecpm,
        vAd_WillDisplay_L_Ecpm,
        vAd_Displayed_H_Ecpm,
        vAd_Displayed_M_Ecpm,
        vAd_Displayed_L_Ecpm,
        vAd_Closed_H_Ecpm,
        vAd_Closed_M_Ecpm,
        vAd_Closed_L_Ecpm,
        vAd_Clicked,
        rAd_Request_H_Ecpm,
        rAd_Request_M_Ecpm,
        rAd_Request_L_Ecpm,
        rAd_Loaded_H_Ecpm,
        rAd_NoInventory_H_Ecpm,
        rAd_NoInventory_M_Ecpm,
        rAd_NoInventory_L_Ecpm,
        rAd_ShowCall_H_Ecpm,
        rAd_ShowCall_M_Ecpm,
        rAd_ShowCall_L_Ecpm,
        rAd_WillDisplay_H_Ecpm,
        rAd_WillDisplay_M_Ecpm,
        rAd_WillDisplay_L_Ecpm,
        rAd_Displayed_H_Ecpm,
        rAd_Displayed_M_Ecpm,
        rAd_Displayed_L_Ecpm,
        rAd_Started_H_Ecpm,
        rAd_Started_M_Ecpm,
        rAd_Started_L_Ecpm,
        rAd_Reward_H_Ecpm,
        rAd_Reward_M_Ecpm,
        rAd_Closed_H_Ecpm,
        rAd_Closed_M_Ecpm,
        rAd_Closed_L_Ecpm,
        rAd_Clicked,
        rAd_RewardFailedToShow,
        SB_Request_H_Ecpm,
        SB_Request_M_Ecpm,
        SB_Request_L_Ecpm,
        SB_Loaded_H_Ecpm,
        SB_Loaded_M_Ecpm,
        SB_Loaded_L_Ecpm,
        SB_NoInventory_H_Ecpm,
        SB_NoInventory_M_Ecpm,
        SB_NoInventory_L_Ecpm,
        SB_ShowCall_H_Ecpm,
        SB_ShowCall_M_Ecpm,
        SB_ShowCall_L_Ecpm,
        SB_Displayed_H_Ecpm,
        SB_Displayed_M_Ecpm,
        SB_Displayed_L_Ecpm,
        AB_Request_H_Ecpm,
        AB_Request_M_Ecpm,
        AB_Request_L_Ecpm,
        AB_Loaded_H_Ecpm,
        AB_Loaded_M_Ecpm,
        AB_Loaded_L_Ecpm,
        AB_NoInventory_H_Ecpm,
        AB_NoInventory_M_Ecpm,
        AB_NoInventory_L_Ecpm,
        AB_ShowCall_H_Ecpm,
        AB_ShowCall_M_Ecpm,
        AB_ShowCall_L_Ecpm,
        AB_Displayed_H_Ecpm,
        AB_Displayed_M_Ecpm,
        AB_Displayed_L_Ecpm,
        SMB_Request_H_Ecpm,
        SMB_Request_M_Ecpm,
        SMB_Request_L_Ecpm,
        SMB_Loaded_H_Ecpm,
        SMB_Loaded_M_Ecpm,
        SMB_Loaded_L_Ecpm,
        SMB_NoInventory_H_Ecpm,
        SMB_NoInventory_M_Ecpm,
        SMB_NoInventory_L_Ecpm,
        SMB_ShowCall_H_Ecpm,
        SMB_ShowCall_M_Ecpm,
        SMB_ShowCall_L_Ecpm,
        SMB_Displayed_H_Ecpm,
        SMB_Displayed_M_Ecpm,
        SMB_Displayed_L_Ecpm,
        MB_Request_H_Ecpm,
        MB_Request_M_Ecpm,
        MB_Request_L_Ecpm,
        MB_Loaded_H_Ecpm,
        MB_Loaded_M_Ecpm,
        MB_Loaded_L_Ecpm,
        MB_NoInventory_H_Ecpm,
        MB_NoInventory_M_Ecpm,
        MB_NoInventory_L_Ecpm,
        MB_ShowCall_H_Ecpm,
        MB_ShowCall_M_Ecpm,
        MB_ShowCall_L_Ecpm,
        MB_Displayed_H_Ecpm,
        MB_Displayed_M_Ecpm,
        MB_Displayed_L_Ecpm,
    ];

    /// <summary>Reports one event; only <see cref="AdmobGAEvents.InterstialOffline"/> writes a line.</summary>
    public static void GA_Log(AdmobGAEvents gaEvent)
    {
        // A plain equality test, so any other value, including a number cast to the enum that has
        // no named member, falls through without an exception or a trace. The member is spelled
        // InterstialOffline, and callers must use that spelling to compile.
        if (gaEvent == AdmobGAEvents.InterstialOffline)
        {
            // The text is a literal of its own and not one of the constants: it has "iad" in lower
            // case and the action ShowCall_Offline, so looking it up in EventNames finds nothing.
            // Logging is reached through the type name, which lets GA_Log report without being
            // handed a manager instance.
            AdmobAdsManager.Logging.Log("QV >> Admob_iad_ShowCall_Offline");
        }
    }

    /// <summary>The sink of the event names: reporting sends nothing, so it does nothing.</summary>
    public static void LogGAEvent(string name)
    {
    }
}
