/*
 * Names the ad kinds by which HouseAdService picks its format object.
 */
namespace Trivo.Game.Monetisation.Ads;

public enum AdFormat
{
    Interstitial,
    Rewarded,
}
