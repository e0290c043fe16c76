/*
 * Holds the ad unit ids as constants and three-entry arrays. AdmobManager copies entry n of an
 * array into its id field for slot n, and the test ids are aliases of AdNetwork's.
 */
using Skidvale.Kits.Ads;

namespace Skidvale.Game.Ads;

/// <summary>The game's ad unit ids on the publisher's ad account, and the network's public test ids.</summary>
public static class AdUnits
{
    public const string Publisher = "ca-app-pub-7304618822950317";
    /// <summary>
    /// AdmobManager's field initialisers read entries 0, 1 and 2, so a shorter array would throw as
    /// a manager is constructed.
    /// </summary>
    public static readonly string[] Banner = { Publisher + "/2190457731", Publisher + "/8564294392", Publisher + "/6721073501" };
    public static readonly string[] Interstitial = { Publisher + "/4958831164", Publisher + "/3645749495", Publisher + "/9837592820" };
    public static readonly string[] Rewarded = { Publisher + "/1219572706", Publisher + "/7406491039", Publisher + "/5583409370" };
    public static readonly string[] RewardedInterstitial = { Publisher + "/6094327701", Publisher + "/2781246032", Publisher + "/4970264363" };
    public const string AppOpen = Publisher + "/8117182694";
    public const string TestBanner = AdNetwork.TestBannerId, TestInterstitial = AdNetwork.TestInterstitialId, TestRewarded = AdNetwork.TestRewardedId;
}
