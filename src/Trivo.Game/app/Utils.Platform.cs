namespace Trivo.Game.App;

using System.Globalization;
using System.Runtime.InteropServices;
using Trivo.Engine.Core;

public static partial class Utils
{
    /// <summary>Device vibration and the identity of the platform, the build and the device.</summary>
    public static class Platform
    {
        /// <summary>Preference key of the device identifier, made once per installation.</summary>
        public const string DeviceIdKey = "TRVO_DEVICE_ID";
        private const int EffectApiLevel = 26;

        /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
        private sealed class PerEngine
        {
            // One-shot effects by duration, then amplitude: the game asks for the same few over and over.
            public Dictionary<long, Dictionary<int, VibrationEffect>> Effects = new();
            public int ApiLevel;
            public bool VibrationDisabled;
            public bool HasVibrationHardware;
            public string DeviceID = "";
            public IVibrationService VibrationService = new DesktopVibrationService();
            public string AppVersion = "1.0.0";
        }

        private static PerEngine Held => App.State<PerEngine>();

        /// <summary>Set from the vibration setting at start-up; when true nothing vibrates.</summary>
        public static bool VibrationDisabled { get => Held.VibrationDisabled; set => Held.VibrationDisabled = value; }
        public static bool HasVibrationHardware { get => Held.HasVibrationHardware; private set => Held.HasVibrationHardware = value; }
        public static string DeviceID { get => Held.DeviceID; private set => Held.DeviceID = value; }

        /// <summary>The device's vibrator; a desktop has none.</summary>
        public static IVibrationService VibrationService { get => Held.VibrationService; set => Held.VibrationService = value; }

        /// <summary>The running version "a.b.c"; the program sets it from its own assembly.</summary>
        public static string AppVersion { get => Held.AppVersion; set => Held.AppVersion = value; }

        /// <summary>Probes the vibration hardware.</summary>
        public static void Init()
        {
            Held.Effects.Clear();
            HasVibrationHardware = VibrationService.HasVibrator;
            Held.ApiLevel = VibrationService.ApiLevel;
        }

        /// <summary>The Android API level, or 0 anywhere else.</summary>
        public static int GetAndroidVersion()
        {
            if (!OperatingSystem.IsAndroid()) return 0;
            string os = RuntimeInformation.OSDescription;
            int at = os.IndexOf("API-", StringComparison.Ordinal);
            if (at < 0 || at + 6 > os.Length) return 0;
            return int.TryParse(os.AsSpan(at + 4, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int level) ? level : 0;
        }

        /// <summary>
        /// Vibrates once. Amplitude 0 and values of -2 or less mean the device default (-1); values
        /// above 255 are capped. A duration of 0 (or less) vibrates for 1 ms.
        /// </summary>
        public static void Vibrate(long milliseconds, int amplitude)
        {
            if (VibrationDisabled || !HasVibrationHardware) return;
            if (amplitude <= -2 || amplitude == 0) amplitude = -1;
            else if (amplitude >= 256) amplitude = 255;
            if (milliseconds <= 0) milliseconds = 1;

            if (Held.ApiLevel < EffectApiLevel)
            {
                VibrationService.Vibrate(milliseconds);
                return;
            }
            if (!Held.Effects.TryGetValue(milliseconds, out var byAmplitude))
            {
                byAmplitude = new Dictionary<int, VibrationEffect>();
                Held.Effects[milliseconds] = byAmplitude;
            }
            if (!byAmplitude.TryGetValue(amplitude, out var effect))
            {
                effect = VibrationService.CreateOneShot(milliseconds, amplitude);
                byAmplitude[amplitude] = effect;
            }
            VibrationService.Vibrate(effect);
        }

        /// <summary>Vibrates a pattern of off/on durations in milliseconds, repeating from <paramref name="repeat"/> (-1: once).</summary>
        public static void Vibrate(long[] pattern, int repeat)
        {
            if (VibrationDisabled || !HasVibrationHardware || pattern is not { Length: > 0 }) return;
            if (Held.ApiLevel >= EffectApiLevel) VibrationService.Vibrate(VibrationService.CreateWaveform(pattern, repeat));
            else VibrationService.Vibrate(pattern, repeat);
        }

        /// <summary>The platform code sent to the game server.</summary>
        public static Platforms GetPlatform()
        {
            if (OperatingSystem.IsWindows()) return Platforms.Windows;
            if (OperatingSystem.IsAndroid()) return Platforms.Android;
            if (OperatingSystem.IsMacOS()) return Platforms.OSX;
            // Linux reports itself as iOS: the server knows the game's players by these codes and
            // stores them, so a Linux build must keep sending the code it always has.
            if (OperatingSystem.IsIOS() || OperatingSystem.IsLinux()) return Platforms.iOS;
            return Platforms.Unsupported;
        }

        public static string GetBuildVersion() => AppVersion;

        /// <summary>A stable identifier of this installation: made once, kept in the preference store.</summary>
        public static string GetDeviceID()
        {
            if (DeviceID.Length > 0) return DeviceID;
            string id = App.Prefs.GetString(DeviceIdKey);
            if (id.Length == 0)
            {
                id = NewDeviceID();
                App.Prefs.SetString(DeviceIdKey, id);
                App.Prefs.Flush();
            }
            DeviceID = id;
            return id;
        }

        /// <summary>
        /// Puts <paramref name="id"/> in place as this installation's identifier (the account record
        /// restoring it after the preferences were lost, or a fresh one for a device the server no
        /// longer accepts).
        /// </summary>
        public static void SetDeviceID(string id)
        {
            if (id.Length == 0 || id == DeviceID && App.Prefs.GetString(DeviceIdKey) == id) return;
            DeviceID = id;
            App.Prefs.SetString(DeviceIdKey, id);
            App.Prefs.Flush();
        }

        /// <summary>A new identifier, never used before by this installation.</summary>
        public static string NewDeviceID() => Guid.NewGuid().ToString("N");

        /// <summary>The first three numbers of the app version; a missing or unreadable part counts as 0.</summary>
        public static (int Major, int Minor, int Patch) GetVersions()
        {
            var parts = AppVersion.Split('.');
            return (Part(parts, 0), Part(parts, 1), Part(parts, 2));
        }

        private static int Part(string[] parts, int index) =>
            index < parts.Length && int.TryParse(parts[index], NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : 0;
    }
}
