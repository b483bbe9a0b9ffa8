namespace Trivo.Game.App;
public static partial class Events
{
    public static class AdEvents
    {
        public const int RewardedAdReady = 300;
        public const int RewardedAdClosed = 301;
        public const int RewardPlayer = 302;
        public const int RewardedAdLoadError = 303;
        public const int InterstitialAdClosed = 306;
        public const int InterstitialAdLoadFail = 307;
        public const int InterstitialAdLoaded = 308;
        // A class-level value rather than a constant; callers cannot use it in a switch label.
        public static readonly int InterstitialAdOpened = 309;
    }
}
