namespace Trivo.Game.App;
public static partial class Utils
{
    public static class Constants
    {
        // Physics layers.
        public const int BottomWallLayer = 6;
        public const int ItemsLayer = 7;
        public const int PlatformAndWalls = 8;
        public const int NoItemsLayer = 10;
        /// <summary>Items being thrown back pass through the floor wall.</summary>
        public const int NoBottomWallLayer = 11;

        public const float DefaultSFXVolume = 0.6f;
        public const float DefaultMusicVolume = 0.6f;
        /// <summary>Vibration on.</summary>
        public const int DefaultVibrationMode = 1;

        /// <summary>The reference screen, in interface units.</summary>
        public const float DesignWidth = 642.0f;
        public const float DesignHeight = 1140.0f;

        /// <summary>Diagonals at or below which a screen counts as small, at or above which as a tablet.</summary>
        public const float SmallScreenInches = 5.43f;
        public const float LargeScreenInches = 7.5f;

        /// <summary>Identifier of the toast animation, which survives scene changes.</summary>
        public const int ToastUiTweenId = 739623563;
    }
}
