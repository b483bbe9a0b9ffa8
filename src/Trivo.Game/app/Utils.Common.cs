namespace Trivo.Game.App;

using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Trivo.Engine.Core;
using Trivo.Engine.Scenes;

public static partial class Utils
{
    public static partial class Common
    {
        public const int SECONDS_PER_DAY = 86400;
        public const int SECONDS_PER_HOUR = 3600;
        public const int SECONDS_PER_MINUTE = 60;

        /// <summary>"1d 01h" from a day up, "05h 30m" from an hour, "02m 09s" from a minute, "07s" below.</summary>
        public static string GetFormattedTimeString(double remainingTime)
        {
            long t = (long)remainingTime;
            var inv = CultureInfo.InvariantCulture;
            if (t >= SECONDS_PER_DAY)
                return string.Create(inv, $"{t / SECONDS_PER_DAY}d {t % SECONDS_PER_DAY / SECONDS_PER_HOUR:00}h");
            if (t >= SECONDS_PER_HOUR)
                return string.Create(inv, $"{t / SECONDS_PER_HOUR:00}h {t % SECONDS_PER_HOUR / SECONDS_PER_MINUTE:00}m");
            if (t < SECONDS_PER_MINUTE)
                return string.Create(inv, $"{t:00}s");
            return string.Create(inv, $"{t / SECONDS_PER_MINUTE:00}m {t % SECONDS_PER_MINUTE:00}s");
        }

        /// <summary>Replaces the current scene. Running tweens die with it, except the toast's.</summary>
        public static void LoadScene(int sceneIndex)
        {
            App.Tweens.KillAllExcept(Constants.ToastUiTweenId);
            App.Scenes.LoadScene(sceneIndex);
        }

        public static void LoadScene(SceneNames scene) => LoadScene((int)scene);

        public static SceneLoadOperation LoadSceneAsync(int sceneIndex)
        {
            App.Tweens.KillAllExcept(Constants.ToastUiTweenId);
            return App.Scenes.LoadSceneAsync(sceneIndex);
        }

        public static SceneLoadOperation LoadSceneAsync(SceneNames scene) => LoadSceneAsync((int)scene);

        public static bool IsSceneOpen(int sceneIndex) => App.Scenes.ActiveScene.BuildIndex == sceneIndex;

        public static bool IsSceneOpen(SceneNames scene) => IsSceneOpen((int)scene);

        /// <summary>Diagonal of the screen in inches.</summary>
        public static float ScreenInch()
        {
            var s = App.Screen;
            return MathF.Sqrt((float)s.Width * s.Width + (float)s.Height * s.Height) / s.Dpi;
        }

        /// <summary>Lower-left corner of the safe area as a fraction of the screen, Y growing upwards (interface anchors).</summary>
        public static Vector2 SafeAreaMinAnchor()
        {
            var s = App.Screen;
            var safe = s.SafeArea;
            // The screen's Y grows downwards; anchors count from the bottom edge.
            return new Vector2(safe.X / s.Width, (s.Height - safe.YMax) / s.Height);
        }

        /// <summary>Upper-right corner of the safe area as a fraction of the screen, Y growing upwards.</summary>
        public static Vector2 SafeAreaMaxAnchor()
        {
            var s = App.Screen;
            var safe = s.SafeArea;
            return new Vector2(safe.XMax / s.Width, (s.Height - safe.Y) / s.Height);
        }

        // Screens wider or taller than the reference: how much to shrink, and by how many units it overflows.
        public static float GetScreenScaleFactorX()
        {
            float x = ReferenceWidth();
            return x > Constants.DesignWidth ? Constants.DesignWidth / x : 1f;
        }

        public static float GetScreenScaleFactorY()
        {
            float y = ReferenceHeight();
            return y > Constants.DesignHeight ? y / Constants.DesignHeight : 1f;
        }

        public static float GetScreenSizeDifferenceX()
        {
            float x = ReferenceWidth();
            return x > Constants.DesignWidth ? x - Constants.DesignWidth : 0f;
        }

        public static float GetScreenSizeDifferenceY()
        {
            float y = ReferenceHeight();
            return y > Constants.DesignHeight ? y - Constants.DesignHeight : 0f;
        }

        // The screen's width at the reference height, and its height at the reference width.
        private static float ReferenceWidth() => App.Screen.Width * Constants.DesignHeight / App.Screen.Height;
        private static float ReferenceHeight() => App.Screen.Height * Constants.DesignWidth / App.Screen.Width;

        /// <summary>The app version a.b.c as a × 1000000 + b × 1000 + c.</summary>
        public static ulong GetBuildVersion()
        {
            var (a, b, c) = Platform.GetVersions();
            return (ulong)a * 1000000UL + (ulong)b * 1000UL + (ulong)c;
        }

        /// <summary>Removes every tag (the shortest "&lt;...&gt;" runs) from rich text.</summary>
        public static string StripHTML(string text) => HtmlTag().Replace(text, string.Empty);

        [GeneratedRegex("<.*?>")]
        private static partial Regex HtmlTag();
    }
}
