/*
 * Carries the result of StarRallyRules.GetUserStateInEvent, which tests for Onboarded before the
 * other two.
 */
namespace Trivo.Game.Profile;
public enum UserStateInEvent
{
    NotOnboarded = 0,
    Onboarded = 1,
    RewardsPending = 2,
}
